using System.Text;

namespace Servers;

/// <summary>One request as a stand-in endpoint received it, before any fault was applied.</summary>
public sealed record ReceivedRequest(
    string Endpoint,
    string Method,
    string Path,
    string QueryString,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body,
    DateTime ReceivedUtc)
{
    /// <summary>Path and query relative to the stand-in's base, as the client addressed it.</summary>
    public string PathAndQuery => Path + QueryString;

    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out string? value) ? value : null;
}
