using Engine.Core;
using Engine.Mathematics;

namespace SceneData.Tests.Play;

/// <summary>Bringing an object to the middle of the screen, clear of the edges where a carried pet scrolls the room.</summary>
internal sealed partial class Play
{
    public void SwipeToMiddle(SceneObject target, int maxSwipes = 8)
    {
        SwipeToShow(target);
        float width = Engine.Device.Screen.Width;
        for (int i = 0; i < maxSwipes; i++)
        {
            Game.Step();
            Rect rect = ScreenRectOf(target);
            float off = width / 2f - rect.Center.X;
            if (Math.Abs(off) < width / 5f)
            {
                break;
            }

            SwipeRoom(Math.Clamp(off, -300f, 300f));
            Game.StepSeconds(0.5f);
            if (Math.Abs(ScreenRectOf(target).Center.X - rect.Center.X) < 0.5f)
            {
                break;
            }
        }

        SwipeToShow(target);
    }
}
