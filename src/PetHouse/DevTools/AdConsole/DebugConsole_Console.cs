/*
 * Switches the console window between its pages. Awake finds the ads page and starts with it
 * hidden; DebugConsole_Navigation calls ShowAds and DeactivateAllPages for the tabs.
 */
using Engine.Core;

namespace PetHouse.DevTools.AdConsole;

/// <summary>The console window with its pages.</summary>
public sealed class DebugConsole_Console : Behaviour
{
    public const string CONTENT_ADS_NAME = "DebugConsole_ContentAds";

    public DebugConsole_ContentAds? content_ads;

    protected override void Awake()
    {
        content_ads = SceneObject.FindChildByName(CONTENT_ADS_NAME)?.GetComponent<DebugConsole_ContentAds>();
        DeactivateAllPages();
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void DeactivateAllPages()
    {
        if (content_ads != null)
        {
            // Empties the page before hiding it.
            content_ads.Destroy();
            content_ads.SceneObject.SetActive(false);
        }
    }

    public void ShowAds()
    {
        // Clearing first matters even when the page is already open: Show would otherwise append a
        // second set of rows.
        DeactivateAllPages();
        if (content_ads != null)
        {
            content_ads.SceneObject.SetActive(true);
            content_ads.Show();
        }
    }
}
