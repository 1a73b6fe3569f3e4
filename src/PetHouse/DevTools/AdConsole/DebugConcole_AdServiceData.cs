/*
 * Drives one row of the ads page from a live AdData object. DebugConsole_ContentAds calls Init
 * once after creating the row, which finds the child objects, wires the button and writes the
 * title. From then on Update polls the ad's state each frame, so label and colour follow it
 * without any event.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Services.Publisher;

namespace PetHouse.DevTools.AdConsole;

/// <summary>One row of the ads page: the ad's network, type and key, and a button showing its state that shows a loaded ad at once.</summary>
public sealed class DebugConcole_AdServiceData : Behaviour
{
    public static readonly Color EmptyColour = Color.White;
    public static readonly Color LoadingColour = new(1f, 0.9f, 0.4f, 1f);
    public static readonly Color LoadedColour = new(0.55f, 0.85f, 0.55f, 1f);

    public SceneObject? button_obj;
    public SceneObject? title_obj;
    public AdData? ad_data;
    public Image? button_image;
    public Text? button_text;

    public void Init(AdData ad)
    {
        ad_data = ad;
        // Children are looked up by name; a missing one leaves its field null, and the later steps
        // skip it.
        button_obj = SceneObject.FindChildByName("button_obj");
        title_obj = SceneObject.FindChildByName("title_obj");
        button_image = button_obj?.GetComponent<Image>();
        button_text = button_obj?.GetComponentInChildren<Text>();
        button_obj?.GetComponent<Button>()?.OnClick.AddListener(ShowAd);
        if (title_obj?.GetComponentInChildren<Text>() is { } title)
        {
            title.Value = ad.ad_service?.title + " (" + ad.type + ") key: " + ad.key;
        }

        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Shows a loaded ad straight through its network, past the mediation's checks and pauses.</summary>
    public void ShowAd()
    {
        // State is checked at the moment of the press, so pressing a loading or empty row, or one
        // without a service, does nothing.
        if (ad_data is { state: AdData.STATE_LOADED, ad_service: { } service })
        {
            service.ShowAd(ad_data);
        }
    }

    private void Refresh()
    {
        // Update can run before Init has supplied an ad.
        if (ad_data is null)
        {
            return;
        }

        (string label, Color colour) = ad_data.state switch
        {
            AdData.STATE_LOADING => ("Loading", LoadingColour),
            AdData.STATE_LOADED => ("Loaded", LoadedColour),
            _ => ("Empty", EmptyColour),
        };
        if (button_text != null)
        {
            button_text.Value = label;
        }

        if (button_image != null)
        {
            button_image.Color = colour;
        }
    }
}
