/*
 * Fills the ads page, either at once or after a wait. Show builds the rows when the app config is
 * loaded and ad services are enabled; otherwise it puts up a status line and sets
 * waiting_for_app_config. OnFrame, called each frame through the base class, then updates that
 * line until both are ready and swaps it for the rows. Destroy returns the page to its empty state
 * and must run before Show is called again.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.Services.Publisher;

namespace PetHouse.DevTools.AdConsole;

/// <summary>The ads page: one row per configured ad with its network, type, key and live load state.</summary>
public sealed class DebugConsole_ContentAds : DebugConsole_ContentBase
{
    public const string LOADING = "Loading AppConfig...";
    public const string FAILED = "Failed to load AppConfig.";
    public const string DISABLED = "Ad services are disabled.";
    public const string LOADING_SERVICES = "Loading ad services";
    public const float ROW_GAP = 10f;

    public SceneObject? row_template;
    public SceneObject? status_template;
    public RectTransform? scroll_panel;
    /// <summary>
    /// One entry per row on screen; its count also decides where the next row goes.
    /// </summary>
    public List<DebugConcole_AdServiceData> ad_service_data = new();
    public SceneObject? loading_app_config;
    public bool waiting_for_app_config;

    public override void Show()
    {
        if (AppConfig.state == AppConfig.STATE_LOADED && AdServices.state == AdServices.STATE_ENABLED)
        {
            GenerateAdServicesData();
            return;
        }

        // The null check on loading_app_config prevents a second status line when Show is repeated
        // during the wait.
        if (status_template != null && scroll_panel != null && loading_app_config == null)
        {
            loading_app_config = SceneObject.Instantiate(status_template, scroll_panel.Transform);
            loading_app_config.SetActive(true);
            if (loading_app_config.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = Vector2.Zero;
            }
        }

        // Set even when no status line could be made, so the rows still appear once loading ends.
        waiting_for_app_config = true;
    }

    public override void OnFrame()
    {
        if (!waiting_for_app_config)
        {
            return;
        }

        // Polls the same two conditions as Show, since either may be met last.
        if (AdServices.state == AdServices.STATE_ENABLED && AppConfig.state == AppConfig.STATE_LOADED)
        {
            if (loading_app_config != null)
            {
                Destroy(loading_app_config);
                loading_app_config = null;
            }

            waiting_for_app_config = false;
            GenerateAdServicesData();
            return;
        }

        // Config problems take precedence: ad service status is reported only when the config is
        // neither loading nor failed.
        string status = AppConfig.state switch
        {
            AppConfig.STATE_LOADING => LOADING,
            AppConfig.STATE_FAILED => FAILED,
            _ => AdServices.state == AdServices.STATE_DISABLED ? DISABLED : LOADING_SERVICES,
        };
        if (loading_app_config?.GetComponentInChildren<Text>() is { } text)
        {
            text.Value = status;
        }
    }

    public void GenerateAdServicesData()
    {
        if (row_template == null || scroll_panel == null)
        {
            return;
        }

        float height = row_template.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
        foreach (AdData ad in AdServices.unique_ads)
        {
            SceneObject row = SceneObject.Instantiate(row_template, scroll_panel.Transform);
            row.SetActive(true);
            if (row.GetComponent<RectTransform>() is { } rect)
            {
                // Rows stack downwards by height plus gap: at height 50 they sit at 0, -60 and
                // -120.
                rect.AnchoredPosition = new Vector2(0f, -(height + ROW_GAP) * ad_service_data.Count);
            }

            DebugConcole_AdServiceData data = row.GetComponent<DebugConcole_AdServiceData>() ?? row.AddComponent<DebugConcole_AdServiceData>();
            data.Init(ad);
            ad_service_data.Add(data);
        }

        int rows = ad_service_data.Count;
        // The last gap is taken off: three rows of height 50 give 60 * 3 - 10 = 170.
        scroll_panel.SizeDelta = new Vector2(scroll_panel.SizeDelta.X, (height + ROW_GAP) * rows - ROW_GAP);
    }

    public override void Destroy()
    {
        for (int i = ad_service_data.Count - 1; i >= 0; i--)
        {
            if (ad_service_data[i] != null)
            {
                // Removed immediately, because DebugConsole_Console.ShowAds clears and refills the
                // page within one call.
                DestroyImmediate(ad_service_data[i].SceneObject);
            }
        }

        ad_service_data.Clear();
        if (loading_app_config != null)
        {
            DestroyImmediate(loading_app_config);
            loading_app_config = null;
        }

        // Ends the wait, so OnFrame cannot add rows to a page that was closed meanwhile.
        waiting_for_app_config = false;
    }
}
