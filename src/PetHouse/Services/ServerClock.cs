using System.Collections;
using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Framework;

namespace PetHouse.Services;

/// <summary>
/// "Now" for play time that does not follow the device clock: once per process it asks one of
/// two time servers for the Unix time and then adds the real time elapsed since the answer.
/// Until an answer arrives, or when both servers fail, it answers the device's UTC clock.
/// </summary>
public sealed class ServerClock : NodoSingleton<ServerClock>
{
    public const string TimePath = "/tm";

    static ServerClock() => StaticState.Register(static () =>
    {
        timeServer1 = string.Empty;
        timeServer2 = string.Empty;
        firstTimeServerTry = true;
        startupTime = 0;
        serverTime = 0;
    });

    private static string timeServer1 = string.Empty;
    private static string timeServer2 = string.Empty;
    private static bool firstTimeServerTry = true;
    private static int startupTime;
    private static long serverTime;

    public static string TimeServer1 => timeServer1;

    public static string TimeServer2 => timeServer2;

    /// <summary>Real seconds since start-up when the answer arrived (at least 1); 0 before.</summary>
    public static int StartupTime => startupTime;

    /// <summary>The server's Unix time from its answer; 0 before.</summary>
    public static long ServerTime => serverTime;

    public static bool HasServerTime => startupTime != 0 && serverTime != 0;

    /// <summary>Unix seconds now, on the server's clock once it answered.</summary>
    public static long GetServerTimeNow()
    {
        _ = Instance;
        if (HasServerTime)
        {
            return serverTime + (long)(Time.RealtimeSinceStartup - startupTime);
        }

        return (long)(Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
    }

    public static DateTime GetServerDateTimeNow() => DateTime.UnixEpoch.AddSeconds(GetServerTimeNow());

    protected override void Init()
    {
        AnalyticsSettings settings = AnalyticsSettings.Current;
        timeServer1 = AnalyticsSettings.Join(settings.TimeServer1BaseUrl, TimePath);
        timeServer2 = AnalyticsSettings.Join(settings.TimeServer2BaseUrl, TimePath);
        string first = Rng.Range(0, 10) % 2 == 1 ? timeServer2 : timeServer1;
        StartRoutine(GetRequest(first));
    }

    public IEnumerator GetRequest(string uri)
    {
        AnalyticsResponse response = AnalyticsTransport.Current.Get(uri, null);
        yield return response;

        if (response.IsTransportError)
        {
            if (firstTimeServerTry)
            {
                firstTimeServerTry = false;
                StartRoutine(GetRequest(uri == timeServer1 ? timeServer2 : timeServer1));
            }
            else
            {
                Log.Warning("Failed To Get Server Time.");
            }

            yield break;
        }

        // An error status is read as a body too; only plain digits are a time.
        string body = response.Text;
        if (body.Length == 0 || !body.All(char.IsAsciiDigit) || !long.TryParse(body, NumberStyles.None, CultureInfo.InvariantCulture, out long parsed) || parsed == 0)
        {
            Log.Error("Server time answer is not a number: \"" + Shorten(body) + "\" from " + uri);
            yield break;
        }

        serverTime = parsed;
        startupTime = Math.Max(1, (int)Time.RealtimeSinceStartup);
    }

    private static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "...";
}
