/*
 * Drives the ads debug page through the static states of AppConfig and AdServices and reads back
 * what it shows. The constructor assembles the page by hand, with a scroll panel and two inactive
 * templates, instead of loading it from a scene. The tests set the states, call Show and step a
 * frame, because the page's content is checked only after the game has run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;
using PetHouse.DevTools.AdConsole;
using PetHouse.Services.Publisher;
using Xunit;

namespace PetHouse.Tests.DevTools.AdConsole;

/// <summary>The ads page: its status line while the services are not ready, and its rows once they are.</summary>
public sealed class DebugConsoleContentAdsTests : IDisposable
{
    private readonly EngineHarness harness = EngineHarness.Start();
    private readonly DebugConsole_ContentAds page;

    public DebugConsoleContentAdsTests()
    {
        harness.BuildScene("Empty", _ => { });
        var pageRect = new RectTransform();
        var pageObject = new SceneObject("DebugConsole_ContentAds", null, pageRect);
        page = pageObject.AddComponent<DebugConsole_ContentAds>();
        var scroll = new RectTransform();
        _ = new SceneObject("Scroll", pageObject, scroll);
        scroll.SizeDelta = new Vector2(1000f, 60f);
        page.scroll_panel = scroll;
        page.row_template = Template("Row", pageObject, 50f);
        page.status_template = Template("Status", pageObject, 40f);
        // The status test reads a Text from the line the page shows, so the template has to carry
        // one.
        page.status_template.AddComponent<Text>();
    }

    /// <summary>
    /// In the first two cases the configuration is not loaded and decides the text, though the
    /// service state is the same; in the last two it is loaded and the service state decides.
    /// </summary>
    [Theory]
    [InlineData(AppConfig.STATE_LOADING, AdServices.STATE_LOADING_CONFIG, DebugConsole_ContentAds.LOADING)]
    [InlineData(AppConfig.STATE_FAILED, AdServices.STATE_LOADING_CONFIG, DebugConsole_ContentAds.FAILED)]
    [InlineData(AppConfig.STATE_LOADED, AdServices.STATE_DISABLED, DebugConsole_ContentAds.DISABLED)]
    [InlineData(AppConfig.STATE_LOADED, AdServices.STATE_WAITING_FOR_PRIVACY_SETTINGS, DebugConsole_ContentAds.LOADING_SERVICES)]
    public void UntilTheServicesRunThePageSaysWhatItWaitsFor(int config, int mediation, string status)
    {
        AppConfig.state = config;
        AdServices.state = mediation;
        page.Show();
        harness.Step();
        Assert.Equal(status, page.loading_app_config!.GetComponent<Text>()!.Value);
        Assert.Empty(page.ad_service_data);
    }

    [Fact]
    public void OnceTheServicesRunTheRowsStackDownTheScrollContent()
    {
        // Showing the page while still loading puts the status line up first, so the later step
        // has to replace it with rows without a second Show.
        AppConfig.state = AppConfig.STATE_LOADING;
        page.Show();
        harness.Step();

        var service = new AdService { title = "QuoxaBee" };
        // The ads are in place before the states change, so the next frame finds all three.
        AdServices.unique_ads = [Ad("a", service), Ad("b", service), Ad("c", service)];
        AppConfig.state = AppConfig.STATE_LOADED;
        AdServices.state = AdServices.STATE_ENABLED;
        harness.Step();

        Assert.Null(page.loading_app_config);
        // Rows are 50 high and sit 60 apart, so the third starts at -120 and the content ends at
        // 120 + 50 = 170, replacing the panel's initial height of 60.
        Assert.Equal([0f, -60f, -120f], page.ad_service_data.Select(r => r.GetComponent<RectTransform>()!.AnchoredPosition.Y));
        Assert.Equal(new Vector2(1000f, 170f), page.scroll_panel!.SizeDelta);

        // A row whose ad is still loading does nothing when pressed.
        page.ad_service_data[0].ShowAd();
        Assert.Equal(AdData.STATE_LOADING, AdServices.unique_ads[0].state);

        page.Destroy();
        // The list is empty straight after Destroy, with no frame in between.
        Assert.Empty(page.ad_service_data);
    }

    public void Dispose() => harness.Dispose();

    private static AdData Ad(string key, AdService service) => new() { key = key, type = AdData.TYPE_VIDEO, state = AdData.STATE_LOADING, ad_service = service };

    private static SceneObject Template(string name, SceneObject parent, float height)
    {
        var rect = new RectTransform();
        var template = new SceneObject(name, parent, rect);
        rect.SizeDelta = new Vector2(1000f, height);
        // Inactive, so what is on view is not the template itself.
        template.SetActive(false);
        return template;
    }
}
