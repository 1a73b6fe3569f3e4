/*
 * Runs a small state machine for one ad location. Start moves from disabled to waiting and makes
 * the first attempt, and Update repeats Show in each frame until the ad service accepts it. Hide
 * returns to disabled, which also ends the retries.
 */
using Engine.Core;
using PetHouse.Services.Publisher;

namespace PetHouse.Game.House.Panels;

/// <summary>Asks the publisher's ad services for the start-panel ad until one can be shown.</summary>
public class PanelAdController : Behaviour
{
    public const int STATE_DISABLED = 0;
    public const int STATE_WAITING = 1;
    public const int STATE_SHOWING = 2;

    public const string Location = "start_panel";

    public bool animationOnClose;
    public bool autoShow = true;
    public bool autoClose = true;
    public int state = STATE_DISABLED;

    protected override void Start()
    {
        if (autoShow && state == STATE_DISABLED)
        {
            state = STATE_WAITING;
            Show();
        }
    }

    public void Show()
    {
        // An ad already on screen is not requested again until Hide has reset the state.
        if (state == STATE_SHOWING)
        {
            return;
        }

        if (AdServices.CanShowAd(Location))
        {
            AdServices.ShowAd(Location, null);
            state = STATE_SHOWING;
        }
        else
        {
            // Waiting is what makes Update call Show again on the next frame.
            state = STATE_WAITING;
        }
    }

    public void Hide()
    {
        AdServices.HidePanelAd(animationOnClose);
        state = STATE_DISABLED;
    }

    protected override void Update()
    {
        if (state == STATE_WAITING)
        {
            Show();
        }
    }

    protected override void OnDestroy()
    {
        if (autoClose)
        {
            Hide();
        }
    }
}
