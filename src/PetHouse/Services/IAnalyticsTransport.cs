namespace PetHouse.Services;

/// <summary>
/// The HTTP the analytics services need. Calls return at once; the response completes on a
/// later frame on the main thread, so a request never blocks a frame.
/// </summary>
public interface IAnalyticsTransport
{
    AnalyticsResponse Get(string url, IReadOnlyDictionary<string, string>? headers);

    AnalyticsResponse Post(string url, byte[] body, IReadOnlyDictionary<string, string>? headers);
}
