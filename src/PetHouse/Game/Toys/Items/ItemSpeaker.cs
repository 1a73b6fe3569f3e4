/*
 * Handles taps on the speaker button. OnTouch counts the tap, may start a special track, and then
 * presses the button and raises onClick; Update lets the button up when the finger has ended.
 */
using Engine.Input;
using Engine.UI;
using PetHouse.Game.House.Widgets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Items;

/// <summary>The speaker button of the item bar; the 10th and 100th taps play the special tracks.</summary>
public class ItemSpeaker : ItemBehaviour
{
    public UiEvent onClick = new();
    public UIAnimatedButton? btn;
    /// <summary>
    /// Hides the base class's field of the same name: code in the base does not see the touch
    /// stored here.
    /// </summary>
    public new QuoxaTouch? touch;
    public int touchCount;

    public override void OnTouch(QuoxaTouch newTouch)
    {
        touchCount++;
        MusicController? music = MusicController.instance;
        if (touchCount == 10)
        {
            music?.PlayBasketballOther(0);
        }
        else if (touchCount == 100)
        {
            music?.PlayBasketballOther(1);
        }

        // With no controller or music source the tap counts as allowed. While a track that does
        // not loop is set, the tap is counted but neither presses the button nor raises onClick.
        bool looping = music?.sourceMusic is { } source && source != null ? source.Loop : true;
        if (!looping)
        {
            return;
        }

        if (btn is not null)
        {
            btn.clicked = true;
        }

        onClick.Invoke();
        touch = newTouch;
        SoundController.Play(Sounds.ButtonClick);
    }

    protected override void Update()
    {
        if (touch is not null && touch.phase == TouchPhase.Ended)
        {
            if (btn is not null)
            {
                btn.clicked = false;
            }

            touch = null;
        }
    }
}
