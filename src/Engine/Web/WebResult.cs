/*
 * Carries a transfer's outcome as one record: a network error has an empty body, never null, and
 * keeps the status and headers when a redirect had already supplied them.
 */
namespace Engine.Web;

/// <summary>What a finished transfer hands to the main thread.</summary>
internal sealed record WebResult(long Code, IReadOnlyDictionary<string, string> Headers, byte[] Body, string? Error, bool IsNetworkError)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public static WebResult NetworkError(string error, long code = 0, IReadOnlyDictionary<string, string>? headers = null) =>
        new(code, headers ?? NoHeaders, Array.Empty<byte>(), error, true);
}
