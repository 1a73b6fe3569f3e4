using System.Text;
using PetHouse.Services;

namespace SceneData.Tests;

/// <summary>Keeps every analytics post (answered 200) and answers time requests as offline.</summary>
internal sealed class OfflineAnalytics : IAnalyticsTransport
{
    public List<string> Bodies { get; } = [];

    /// <summary>While set, the tracking server cannot be reached: posts fail and nothing is kept.</summary>
    public bool Down { get; set; }

    public AnalyticsResponse Get(string url, IReadOnlyDictionary<string, string>? headers)
    {
        var response = new AnalyticsResponse();
        response.Complete(0, string.Empty, "offline");
        return response;
    }

    public AnalyticsResponse Post(string url, byte[] body, IReadOnlyDictionary<string, string>? headers)
    {
        var response = new AnalyticsResponse();
        if (Down)
        {
            response.Complete(0, string.Empty, "Cannot connect to destination host");
            return response;
        }

        Bodies.Add(Encoding.UTF8.GetString(body));
        response.Complete(200, "{}", null);
        return response;
    }
}
