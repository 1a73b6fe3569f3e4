using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Servers.Tests;

public sealed class PromotionStandInTests : IDisposable
{
    private readonly StandInServers servers = StandInServers.Start();
    private readonly HttpClient client = new();

    public void Dispose()
    {
        client.Dispose();
        servers.Dispose();
    }

    [Theory]
    [InlineData(null, HttpStatusCode.BadRequest)]
    [InlineData("utf8", HttpStatusCode.BadRequest)]
    [InlineData("ascii", HttpStatusCode.OK)]
    public async Task TheTrackingServerChecksTheSignOverTheAsciiBodyAndPackageName(string? sign, HttpStatusCode expected)
    {
        // The non-ASCII character makes the cases differ: ASCII encoding turns it into a single
        // "?", UTF-8 into three bytes, so the two MD5 values cannot agree.
        const string body = "{\"udid\":\"u\",\"pictureName\":\"猫\"}";
        using var request = new HttpRequestMessage(HttpMethod.Post, servers.BaseOf(PromoTrackingStandIn.DefaultName) + PromoTrackingStandIn.ReportPath)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        // A null sign falls through to no encoding, and the request then goes out without the
        // header.
        Encoding? encoding = sign switch { "utf8" => Encoding.UTF8, "ascii" => Encoding.ASCII, _ => null };
        if (encoding is not null)
        {
            string value = Convert.ToHexStringLower(MD5.HashData(encoding.GetBytes(body + PromoTrackingStandIn.DefaultPackageName)));
            request.Headers.TryAddWithoutValidation("sign", value);
        }

        HttpResponseMessage answer = await client.SendAsync(request);

        Assert.Equal(expected, answer.StatusCode);
        // Holds for the refused cases too: a report is journalled whether or not its sign matches.
        Assert.Equal(body, servers.Received(PromoTrackingStandIn.DefaultName).Single().BodyText);
    }

    [Fact]
    public async Task ThePromotionServerAnswersEntryIconsWhosePicturesItServes()
    {
        string root = servers.BaseOf(PromotionStandIn.DefaultName);
        HttpResponseMessage answer = await client.PostAsync(root + PromotionStandIn.EntryPath, new StringContent("{}"));
        using JsonDocument entries = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());

        Assert.Equal(1, entries.RootElement.GetProperty("act").GetInt32());
        string icon = entries.RootElement.GetProperty("data").GetProperty("appInfo")[0].GetProperty("lowIconUrl").GetString()!;
        byte[] picture = await client.GetByteArrayAsync(icon);
        // These are the first four bytes of the PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, picture[..4]);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(root + "/files/nothing.txt")).StatusCode);

        // The answer is a delegate, so it can be replaced while the server is running.
        servers.Get<PromotionStandIn>(PromotionStandIn.DefaultName).InterstitialAnswer = () => "{\"act\":0}";
        HttpResponseMessage inter = await client.PostAsync(root + PromotionStandIn.InterstitialPath, new StringContent("{}"));
        Assert.Equal("{\"act\":0}", await inter.Content.ReadAsStringAsync());
    }
}
