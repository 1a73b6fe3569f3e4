/*
 * Switches one mini-game entry between playable and locked by swapping the listener on its button,
 * the press scale, the lock object and the tint of both pictures. GamesManager calls Enable or
 * Disable on each refresh of the list, and the last call decides what a click does. In the locked
 * state a click ends in OnClickInactive, which only gives feedback.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House.Widgets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Motion;

namespace PetHouse.Game.House.Shop;

/// <summary>One entry of the mini-game list: plays its game when unlocked, shakes and refuses when locked.</summary>
public class GameListGame : Behaviour
{
    public static readonly Color InactiveColor = new(0.698f, 0.698f, 0.698f, 1f);

    public Button? mainButton;
    public Image? backgroundImage;
    public Image? gameImage;
    public SceneObject? gameLock;
    public UIAnimatedButton? animatedButton;
    public IHousePulse? inactiveScaleFeedback;
    public IHousePulse? inactiveColorFeedback;
    public UiEvent buttonFunction = new();
    public Color inactiveColor = InactiveColor;

    /// <summary>
    /// Runs on each enabling, so a tint assigned to the field earlier is replaced by the constant.
    /// </summary>
    protected override void OnEnable() => inactiveColor = InactiveColor;

    public void Enable()
    {
        if (mainButton is not null)
        {
            // Clearing first keeps repeated refreshes from stacking listeners and removes the
            // refusal handler that Disable may have left.
            mainButton.OnClick.RemoveAllListeners();
            mainButton.OnClick.AddListener(buttonFunction.Invoke);
        }

        if (animatedButton is not null)
        {
            animatedButton.clickScale = 0.75f;
        }

        gameLock?.SetActive(false);
        SetColor(Color.White);
    }

    public void Disable()
    {
        if (mainButton is not null)
        {
            mainButton.OnClick.RemoveAllListeners();
            mainButton.OnClick.AddListener(OnClickInactive);
        }

        if (animatedButton is not null)
        {
            // Enable uses 0.75 here; at 1 the press target equals full size.
            animatedButton.clickScale = 1f;
        }

        gameLock?.SetActive(true);
        SetColor(inactiveColor);
    }

    [MessageHandler]
    public void OnClickInactive()
    {
        inactiveScaleFeedback?.StartLerp();
        inactiveColorFeedback?.StartLerp();
        SoundController.Play(Sounds.NotEnough);
    }

    private void SetColor(Color color)
    {
        if (backgroundImage is not null)
        {
            backgroundImage.Color = color;
        }

        if (gameImage is not null)
        {
            gameImage.Color = color;
        }
    }
}
