using Engine.Hosting;

namespace PetHouse.Content.Downloads;

/// <summary>Where the content server is (a deployment setting) and how a sub-game pack's folder on it is named.</summary>
public static class ContentServer
{
    public const string DefaultBaseUrl = "http://127.0.0.1:5090/content";

    static ContentServer() => StaticState.Register(static () => BaseUrl = DefaultBaseUrl);

    public static string BaseUrl { get; set; } = DefaultBaseUrl;

    /// <summary>base + "game/" + pack + "/" + version + "/AssetBundle/": the folder a sub-game downloader verifies.</summary>
    public static string SubGamePackURL(string baseUrl, string pack, uint version) =>
        (baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/") + "game/" + pack + "/" + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/AssetBundle/";
}
