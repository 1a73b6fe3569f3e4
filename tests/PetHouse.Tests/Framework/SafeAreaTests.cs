/*
 * Tests SafeAreaUGUI, which fits a panel's anchors to the usable part of the screen, and
 * GameViewAnchor, which pins a world object to a point of the view. The harness asks for the
 * screen through a callback that returns the shared ScreenInfo, so a size changed during a test is
 * seen in the next frame. Both components do their work during a game step, so each change is
 * followed by one before the checks.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Mathematics;
using Engine.Testing;
using Engine.UI;
using Vorlix.MODULE;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class SafeAreaTests : IDisposable
{
    private readonly ScreenInfo screen = new();
    private EngineHarness? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// The screen size is set before the harness starts, and ConformX is set while the scene is
    /// built, so the first step already applies both.
    /// </summary>
    private SafeAreaUGUI StartPanel(int width, int height, bool conformX = true)
    {
        screen.Width = width;
        screen.Height = height;
        game = EngineHarness.Start(new HarnessOptions { Screen = () => screen });
        SafeAreaUGUI? area = null;
        game.BuildScene("UI", _ =>
        {
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Panel", canvas, new RectTransform());
            area = panel.AddComponent<SafeAreaUGUI>();
            area.ConformX = conformX;
        });
        game.Step();
        return area!;
    }

    [Fact]
    public void ANotchedLandscapeScreenIsInsetAtBothEndsOfItsWidth()
    {
        SafeAreaUGUI area = StartPanel(2340, 1080);

        // Each end of the width loses 100 pixels: the anchors run from 100/2340 to 2240/2340,
        // which leaves 2140 pixels.
        Assert.Equal(new Vector2(100f / 2340f, 0f), area.Panel!.AnchorMin);
        Assert.Equal(new Vector2(2240f / 2340f, 1f), area.Panel.AnchorMax);
        Assert.Equal(new Rect(100, 0, 2140, 1080), area.LastSafeArea);
    }

    [Fact]
    public void WithoutConformXThePanelSpansTheWholeWidth()
    {
        SafeAreaUGUI area = StartPanel(2340, 1080, conformX: false);

        Assert.Equal(Vector2.Zero, area.Panel!.AnchorMin);
        Assert.Equal(Vector2.One, area.Panel.AnchorMax);
    }

    /// <summary>
    /// The ratio is the longer side over the shorter, so portrait counts too: 2340/1080 is about
    /// 2.17 and tall. 2160/1080 is 2 and tall, while 1974/1080, about 1.83, is not.
    /// </summary>
    [Theory]
    [InlineData(2160, 1080, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1080, 2340, true)]
    [InlineData(1974, 1080, false)]
    public void TallScreensAreThoseLongerThanTheRatio(int width, int height, bool tall)
    {
        Rect full = new(0, 0, width, height);
        Assert.Equal(tall, SafeAreaUGUI.ApplyTallScreenRule(full, width, height) != full);
    }

    [Fact]
    public void AnOrdinaryScreenLogsOnceAndARotationReappliesNextFrame()
    {
        SafeAreaUGUI area = StartPanel(1920, 1080);
        Assert.Equal((Vector2.Zero, Vector2.One), (area.Panel!.AnchorMin, area.Panel.AnchorMax));
        // Three more frames with an unchanged screen must add no log line, as the area is applied
        // only when it changes.
        game!.Step(3);
        Assert.Single(game.LogEntries, e => e.Text.StartsWith("New safe area applied to Panel", StringComparison.Ordinal));

        screen.Width = 1080;
        screen.Height = 2340;
        game.Step();
        // In portrait the inset moves to the height, so the lower anchor starts at 100/2340 and
        // the width is left whole.
        Assert.Equal(new Vector2(0f, 100f / 2340f), area.Panel.AnchorMin);
        Assert.Equal(2, game.LogEntries.Count(e => e.Text.StartsWith("New safe area applied to Panel", StringComparison.Ordinal)));
    }

    [Fact]
    public void APanelWithoutALayoutRectangleIsRemovedWithAnError()
    {
        game = EngineHarness.Start();
        SceneObject? plain = null;
        game.BuildScene("UI", _ => (plain = new SceneObject("Plain")).AddComponent<SafeAreaUGUI>());
        game.Step();

        Assert.True(game.LogContains("Cannot apply safe area - no RectTransform found on Plain"));
        // The whole object is destroyed, not just the component, so this must not be placed on an
        // object without a RectTransform.
        Assert.True(plain == null);
    }

    [Fact]
    public void AWorldAnchorSitsOnItsPointOfTheSafeArea()
    {
        screen.Width = 1920;
        screen.Height = 1080;
        game = EngineHarness.Start(new HarnessOptions { Screen = () => screen });
        GameViewAnchor? anchor = null;
        Camera? camera = null;
        game.BuildScene("World", _ =>
        {
            var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            // The camera is off the origin, so an anchor that ignored its position would miss the
            // centre of the view.
            cameraObject.Transform.Position = new Vector3(3f, 2f, -10f);
            camera = cameraObject.AddComponent<Camera>();
            var holder = new SceneObject("Holder");
            holder.Transform.Position = new Vector3(0f, 0f, 5f);
            var badge = new SceneObject("Badge", holder);
            anchor = badge.AddComponent<GameViewAnchor>();
            anchor.anchorPostion = GameViewAnchorPos.Center;
        });
        game.Step();

        Vector3 viewport = camera!.WorldToViewportPoint(anchor!.Transform.Position);
        Assert.Equal(0.5f, viewport.X, 4);
        Assert.Equal(0.5f, viewport.Y, 4);
        // The holder is at depth 5, and a local z of 0 means the badge stays in its parent's plane
        // and moves only sideways and up or down.
        Assert.Equal(0f, anchor.Transform.LocalPosition.Z);

        // The point can be changed while running and is picked up in the next frame. This screen
        // has no inset, so the corner is exactly 0, 0.
        anchor.anchorPostion = GameViewAnchorPos.Bottom_Left;
        game.Step();
        viewport = camera.WorldToViewportPoint(anchor.Transform.Position);
        Assert.Equal(0f, viewport.X, 4);
        Assert.Equal(0f, viewport.Y, 4);
    }
}
