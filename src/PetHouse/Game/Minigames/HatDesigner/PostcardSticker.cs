using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Minigames.HatDesigner;

/// <summary>
/// A sticker button of the list: a tap puts a new sticker in the middle of the screen, a pull more
/// up or down than sideways takes one out under the finger; a locked one asks for its video instead.
/// </summary>
public sealed class PostcardSticker : Behaviour, ITouchReceiver
{
    public int index;
    public Image? img;
    public SceneObject? adLock;
    public QuoxaTouch? touch;
    public float maxDiff = 40f;
    public float diffX;
    public float diffY;

    private Vector3 lastScreen;

    protected override void Start() => maxDiff = 40f;

    public void OnTouch(QuoxaTouch touch)
    {
        diffX = 0f;
        diffY = 0f;
        this.touch = touch;
        lastScreen = touch.screenPos;
    }

    protected override void Update()
    {
        if (touch is not { } t || PostcardController.instance is not { } game)
        {
            return;
        }

        Vector3 now = t.screenPos;
        diffX += MathF.Abs(now.X - lastScreen.X);
        diffY += MathF.Abs(now.Y - lastScreen.Y);
        lastScreen = now;
        bool ended = t.HasEnded || !t.active;
        bool tap = diffX < maxDiff && diffY < maxDiff;
        if (adLock is { ActiveSelf: true })
        {
            if (ended)
            {
                if (tap)
                {
                    game.StickerUnlock(index);
                    game.DisableScroll();
                }

                touch = null;
            }

            return;
        }

        if (ended)
        {
            if (tap)
            {
                Vector2 middle = PostcardController.ScreenMiddle;
                game.CreateStamp(index, middle.X, middle.Y, -6f);
            }

            touch = null;
            return;
        }

        // A pull more up or down than sideways takes a sticker out, slanted or not; one more sideways
        // than up or down moves the list (the list scrolls under the finger meanwhile).
        if (diffY > maxDiff && diffY > diffX)
        {
            game.CreateStamp(index, t);
            touch = null;
        }
    }
}
