using System.Globalization;
using Engine.Timing;

namespace PetHouse.Services.Publisher;

/// <summary>
/// Reports the frame rate to the web analytics: the average after the first and the fifth minute,
/// later the last minute's rate when nothing else was sent for five minutes.
/// </summary>
public sealed class FPSTracker
{
    public const double IDLE_REPORT_SECONDS = 300.0;

    public double total_time;
    public double last_minute_time;
    public long total_frames;
    public long last_minute_frames;
    public long minutes_passed;

    public void Init()
    {
        total_time = 0;
        last_minute_time = 0;
        total_frames = 0;
        last_minute_frames = 0;
        minutes_passed = 0;
    }

    public void Update() => Update(Time.UnscaledDeltaTime);

    public void Update(double dt)
    {
        total_time += dt;
        last_minute_time += dt;
        total_frames++;
        last_minute_frames++;

        // One minute per frame at most: a long frame is caught up over the following frames.
        if (total_time < (minutes_passed + 1) * 60.0)
        {
            return;
        }

        minutes_passed++;
        int average = (int)Math.Round(total_frames / total_time, MidpointRounding.ToEven);
        int last = last_minute_time > 0 ? (int)Math.Round(last_minute_frames / last_minute_time, MidpointRounding.ToEven) : 0;
        last_minute_time = 0;
        last_minute_frames = 0;
        if (minutes_passed == 1)
        {
            GoogleAnalytics.TrackEvent("FPS", "After 1 min", null, average);
        }
        else if (minutes_passed == 5)
        {
            GoogleAnalytics.TrackEvent("FPS", "After 5 min", null, average);
        }
        else if (GoogleAnalytics.time_from_last_call >= IDLE_REPORT_SECONDS)
        {
            GoogleAnalytics.TrackEvent("FPS", "Minute " + minutes_passed.ToString(CultureInfo.InvariantCulture), null, last);
        }
    }
}
