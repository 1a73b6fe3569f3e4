using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>
/// Play-time milestones every five minutes of the save's total play time, and first-time events
/// sent once for the life of the save. One per process.
/// </summary>
public sealed class AnalyticsWrapper : Behaviour
{
    public const int MINUTES_TRACK_INTERVAL = 5;
    public const string TRACKED_PREFIX = "tracked ";

    public static AnalyticsWrapper? instance;

    public int last_minutes_tracked;

    static AnalyticsWrapper() => StaticState.Register(static () => instance = null);

    public static void TrackEventOnce(string key, string? action, string? label, int value)
    {
        if (SavedData.HasKey(TRACKED_PREFIX + key))
        {
            return;
        }

        GoogleAnalytics.TrackEvent("First Time", action, label, value);
        SavedData.SetInt(TRACKED_PREFIX + key, 1);
    }

    public void Init() =>
        last_minutes_tracked = (int)Math.Floor(SavedData.total_play_time / 60.0 / MINUTES_TRACK_INTERVAL) * MINUTES_TRACK_INTERVAL;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }

        instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        Init();
    }

    protected override void Update()
    {
        if (instance != this)
        {
            return;
        }

        int next = last_minutes_tracked + MINUTES_TRACK_INTERVAL;
        if (SavedData.total_play_time / 60.0 < next)
        {
            return;
        }

        last_minutes_tracked = next;
        GoogleAnalytics.TrackEvent("Played for " + next.ToString(CultureInfo.InvariantCulture) + " minutes", null, null, GoogleAnalytics.NO_VALUE);

        // The next start counts milestones from the saved play time: it must already hold this one,
        // or a start after a kill would report the same milestone again.
        SavedData.Save();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
