using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using PetHouse.Game.House;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

internal sealed partial class Play
{
    /// <summary>
    /// A pixel where <paramref name="top"/> is drawn on top and <paramref name="under"/> is drawn
    /// beneath it: where a finger aims at the one while the other lies underneath.
    /// </summary>
    public static Vector2 PointOnOver(SceneObject top, SceneObject under)
    {
        List<VisibleItem> below = DrawnItems(under);
        Rect overlap = ScreenRectOf(top);
        Assert.True(overlap.Width > 0f, $"\"{top.Name}\" is not drawn");
        for (int ix = 1; ix < 20; ix++)
        {
            for (int iy = 1; iy < 20; iy++)
            {
                var p = new Vector2(overlap.X + overlap.Width * ix / 20f, overlap.Y + overlap.Height * iy / 20f);
                if (below.Exists(v => v.ScreenRect.Contains(p)) && BelongsTo(TopmostAt(p), top))
                {
                    return p;
                }
            }
        }

        throw new Xunit.Sdk.XunitException($"\"{top.Name}\" is nowhere drawn over \"{under.Name}\"");
    }

    /// <summary>Whether some pixel of the object shows on top (what <see cref="PointOn(SceneObject)"/> needs).</summary>
    public static bool ShowsOnTop(SceneObject target)
    {
        try
        {
            PointOn(target);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }

    /// <summary>Quits, starts the game again on the same data and clock, and taps Play.</summary>
    public void ReopenHouse()
    {
        Restart();
        Game.Launch();
        Assert.True(Game.StepUntil(() => World.instance != null, 10f), "the house never loaded");
        Game.Step(2);
        WaitForFade();
        Tap(HouseScene.PlayButtonName);
        Assert.True(Game.StepUntil(() => World.inGame, 5f), "Play did not start the house");
        WaitForFade();
    }
}
