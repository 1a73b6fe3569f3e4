/*
 * Builds scenes in a running engine with a 400 by 400 screen and checks what the frame's picture
 * holds: which renderers are in it, in which order, where labels lie, and which pixels come out
 * lit. A step of the harness collects the scene into FramePicture.Current, whose camera lists and
 * overlay the tests then read; the pixel tests also draw it with FrameRasterizer. The allocation
 * tests call Collect themselves after some warming frames, so that collecting is measured apart
 * from the rest of the frame. A change to the scene shows in the picture after the next step or
 * Collect, not at once.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class FramePictureTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = 400, Height = 400 } });

    public void Dispose() => game.Dispose();

    [Fact]
    public void PictureIsInCameraThenLayerThenOrderThenDistanceOrder()
    {
        var names = new List<string>();
        game.BuildScene("S", _ =>
        {
            SortingLayers.Define("Background", "Default", "Foreground");
            Sprite s = RenderFixture.Square(new Color32(255, 255, 255, 255));
            // The front camera is made first, so the expected order of the lists can come from
            // depth alone and not from creation.
            RenderFixture.AddCamera("Front", depth: 1f);
            // The mask has every bit set but bit 8, so this camera skips the sprite put on layer 8
            // below while the front one, with its mask untouched, shows it.
            RenderFixture.AddCamera("Back", depth: -1f).CullingMask = ~(1 << 8);
            RenderFixture.AddSprite("FgLow", Vector3.Zero, s, order: -5, layer: "Foreground");
            RenderFixture.AddSprite("DefaultFar", new Vector3(0, 0, 5), s, order: 2);
            RenderFixture.AddSprite("DefaultNear", new Vector3(0, 0, 1), s, order: 2);
            RenderFixture.AddSprite("DefaultLow", Vector3.Zero, s, order: 1);
            RenderFixture.AddSprite("Bg", Vector3.Zero, s, order: 100, layer: "Background");
            RenderFixture.AddSprite("Unknown", Vector3.Zero, s, order: 0, layer: "NoSuchLayer");
            RenderFixture.AddSprite("OnlyFront", Vector3.Zero, s).SceneObject.Layer = 8;
            SpriteRenderer off = RenderFixture.AddSprite("Disabled", Vector3.Zero, s);
            off.Enabled = false;

            var canvasObject = new SceneObject("Overlay", null, new RectTransform());
            canvasObject.AddComponent<Canvas>();
            var label = new SceneObject("Label", canvasObject, new RectTransform());
            Text text = label.AddComponent<Text>();
            text.Value = "<color=#ff0000>Best:</color> 12";
        });
        game.Step();

        FramePicture picture = FramePicture.Current;
        Assert.Equal(new[] { "Back", "Front" }, picture.CameraLists.Select(l => l.Camera!.SceneObject.Name));
        List<string> back = picture.CameraLists[0].Items.Select(i => ((Component)i.Source!).SceneObject.Name).ToList();
        // Layer outranks order: Bg comes first in spite of order 100, and FgLow last in spite of
        // -5. The undefined layer name sorts as Default, where order 0 puts Unknown ahead of
        // DefaultLow at 1. The two sprites of order 2 are split by distance, with z 5 before z 1.
        Assert.Equal(new[] { "Bg", "Unknown", "DefaultLow", "DefaultFar", "DefaultNear", "FgLow" }, back);
        Assert.Contains("OnlyFront", picture.CameraLists[1].Items.Select(i => ((Component)i.Source!).SceneObject.Name));

        // The overlay comes last, over every camera.
        Assert.Same(picture.Overlay, picture.Lists[^1]);
        VisibleItem label = Assert.Single(picture.VisibleTexts());
        // PlainText is the value without its colour tags, so text searches match what a player
        // reads and not the markup.
        Assert.Equal("Best: 12", label.PlainText);
        // An overlay canvas is drawn for the screen and not through a camera, so its items carry
        // none.
        Assert.Null(label.Camera);
        Assert.True(picture.IsTextVisible("Best:"));
    }

    [Fact]
    public void CameraCanvasSortsAmongItsCamerasRenderersByCanvasOrder()
    {
        SpriteRenderer? sprite = null;
        Image? image = null;
        game.BuildScene("S", _ =>
        {
            Camera cam = RenderFixture.AddCamera();
            sprite = RenderFixture.AddSprite("Sprite", Vector3.Zero, RenderFixture.Square(new Color32(255, 0, 0, 255)), order: 10);
            var canvasObject = new SceneObject("Canvas", null, new RectTransform());
            Canvas canvas = canvasObject.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = cam;
            canvas.PlaneDistance = 5f;
            // The canvas order of 20 stands against the sprite's 10, so the image must be drawn
            // later; the second half of the test lowers it to 0 to turn the two round.
            canvas.SortingOrder = 20;
            image = new SceneObject("Image", canvasObject, new RectTransform()).AddComponent<Image>();
        });
        game.Step();

        FramePicture picture = FramePicture.Current;
        Assert.True(picture.DrawIndexOf(image!) > picture.DrawIndexOf(sprite!));

        ((Canvas)image!.Canvas!).SortingOrder = 0;
        // The draw order is worked out while the frame is collected, so the new canvas order needs
        // another step. The picture variable is read again afterwards, which relies on the same
        // object being refilled for each frame.
        game.Step();
        Assert.True(picture.DrawIndexOf(image) < picture.DrawIndexOf(sprite!));

        // The screen shows the sprite's red over the image's white.
        Color32 centre = FrameRasterizer.RenderScreen().GetPixel32(200, 200);
        Assert.Equal(new Color32(255, 0, 0, 255), centre);
    }

    [Fact]
    public void LabelsDrawGlyphPixelsOnTheScreen()
    {
        Text? text = null;
        game.BuildScene("S", _ =>
        {
            var canvasObject = new SceneObject("Overlay", null, new RectTransform());
            canvasObject.AddComponent<Canvas>();
            var o = new SceneObject("Label", canvasObject, new RectTransform());
            ((RectTransform)o.Transform).SizeDelta = new Vector2(300, 100);
            text = o.AddComponent<Text>();
            text.FontSize = 40;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Value = "Hello";
        });
        game.Step();

        Assert.True(CountLit(FrameRasterizer.RenderScreen()) > 100);

        // Chinese letters need a fallback font on the machine; where there is none, this half is
        // skipped and the test still passes.
        if (Font.ChineseFallbackFamily is not null)
        {
            text!.Value = "中文";
            // Collects the new text before the screen is drawn again.
            game.Step();
            Assert.True(CountLit(FrameRasterizer.RenderScreen()) > 100);
        }
    }

    [Theory]
    [InlineData(300f, TextAnchor.MiddleCenter)]
    [InlineData(300f, TextAnchor.UpperLeft)]
    [InlineData(300f, TextAnchor.LowerRight)]
    [InlineData(60f, TextAnchor.MiddleCenter)]
    public void ALabelsTextBoxHoldsItsLettersAndReachesPastARectTooNarrowForThem(float width, TextAnchor alignment)
    {
        game.BuildScene("S", _ =>
        {
            var canvasObject = new SceneObject("Overlay", null, new RectTransform());
            canvasObject.AddComponent<Canvas>();
            var o = new SceneObject("Label", canvasObject, new RectTransform());
            ((RectTransform)o.Transform).SizeDelta = new Vector2(width, 100);
            Text text = o.AddComponent<Text>();
            text.FontSize = 40;
            text.Color = Color.White;
            text.Alignment = alignment;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.Value = "Hello";
        });
        game.Step();

        VisibleItem label = Assert.Single(FramePicture.Current.VisibleTexts());
        Mathematics.Rect box = label.TextBox();
        // Compares two truths: at width 300 the box must fit the rect sideways, and at 60 it must
        // not, because overflowing text stays on one line and sticks out. A box simply clamped to
        // the rect would fail the narrow case.
        Assert.Equal(width >= 300f, box.X >= label.ScreenRect.X && box.XMax <= label.ScreenRect.XMax);
        Assert.True(box.Y >= label.ScreenRect.Y - 0.5f && box.YMax <= label.ScreenRect.YMax + 0.5f);

        // Every lit pixel of the drawing lies in the box.
        RenderTexture screen = FrameRasterizer.RenderScreen();
        int lit = 0;
        for (int y = 0; y < screen.Height; y++)
        {
            for (int x = 0; x < screen.Width; x++)
            {
                // White letters on a dark screen: above half brightness counts as lit, so faint
                // smoothed edges are ignored.
                if (screen.GetPixel32(x, y).R > 128)
                {
                    lit++;
                    // The half added to x and y tests the middle of the pixel, not its corner.
                    Assert.True(box.Contains(new Vector2(x + 0.5f, y + 0.5f)), $"lit pixel ({x},{y}) outside the text box {box}");
                }
            }
        }

        // Without this, a blank screen would pass the loop above with nothing checked.
        Assert.True(lit > 50);
    }

    /// <summary>
    /// Counts bright pixels in x 50 to 349 and y 150 to 249, the area of a 300 by 100 label centred
    /// on the 400 by 400 screen. A label of another size or place needs other bounds.
    /// </summary>
    private static int CountLit(RenderTexture screen)
    {
        int lit = 0;
        for (int y = 150; y < 250; y++)
        {
            for (int x = 50; x < 350; x++)
            {
                if (screen.GetPixel32(x, y).R > 128)
                {
                    lit++;
                }
            }
        }

        return lit;
    }

    [Fact]
    public void CollectingASteadyFrameReusesItsItems()
    {
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera();
            for (int i = 0; i < 20; i++)
            {
                RenderFixture.AddSprite("S" + i, new Vector3(i * 0.01f, 0, 0), RenderFixture.Square(new Color32(255, 255, 255, 255), 10));
            }
        });
        // A few frames first, so that lists and items have grown to the size this scene needs
        // before anything is measured.
        game.Step(3);
        FramePicture picture = FramePicture.Current;
        DrawItem first = picture.CameraLists[0].Items[0];

        long before = GC.GetAllocatedBytesForCurrentThread();
        picture.Collect();
        long after = GC.GetAllocatedBytesForCurrentThread();

        // Finding the earlier item again shows that the list was refilled with the objects it had,
        // not with new ones.
        Assert.Contains(first, picture.CameraLists[0].Items);
        // Only the camera list that the shared camera lookup returns is allocated per frame.
        Assert.InRange(after - before, 0, 512);
    }

    [Fact]
    public void SpritesSwitchedOnFindRoomMade()
    {
        var sprites = new List<SpriteRenderer>();
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera();
            for (int i = 0; i < 300; i++)
            {
                sprites.Add(RenderFixture.AddSprite("S" + i, new Vector3(i * 0.001f, 0, 0), RenderFixture.Square(new Color32(255, 255, 255, 255), 10)));
            }
        });

        // Made and then put away before they were ever shown, as the house stocks its trash.
        foreach (SpriteRenderer sprite in sprites.Skip(10))
        {
            // Done before the first step, so no frame has yet collected these 290 sprites when the
            // measured one must take them in.
            sprite.SceneObject.SetActive(false);
        }

        game.Step(3);
        FramePicture picture = FramePicture.Current;
        Assert.Equal(10, picture.CameraLists[0].Items.Count);

        foreach (SpriteRenderer sprite in sprites)
        {
            sprite.SceneObject.SetActive(true);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        picture.Collect();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(300, picture.CameraLists[0].Items.Count);
        // The limit leaves no room for an allocation per sprite: 290 newly shown ones at even 24
        // bytes each would come to 6,960.
        Assert.InRange(after - before, 0, 512);
    }

    [Fact]
    public void SpritesComingIntoViewFindTheirItemsMade()
    {
        var sprites = new List<SpriteRenderer>();
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera();
            for (int i = 0; i < 40; i++)
            {
                sprites.Add(RenderFixture.AddSprite("S" + i, new Vector3(100f + (i * 0.01f), 0, 0), RenderFixture.Square(new Color32(255, 255, 255, 255), 10)));
            }
        });
        game.Step(3);
        FramePicture picture = FramePicture.Current;
        Assert.Empty(picture.CameraLists[0].Items); // beside the view, left out

        foreach (SpriteRenderer sprite in sprites)
        {
            // Brings the sprites to x 0 to 0.39, inside the view. They were active all along, so
            // what changes here is their place and not whether they are shown.
            sprite.Transform.Position -= new Vector3(100f, 0f, 0f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        picture.Collect();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(40, picture.CameraLists[0].Items.Count);
        // Forty new objects of 24 bytes would already be 960, past the limit, so the items must
        // have been made while the sprites were still out of view.
        Assert.InRange(after - before, 0, 512);
    }

    [Fact]
    public void EachFrameShowsTheRenderersShownNowInTheOrderTheyWereMade()
    {
        // Five sprites alike in layer, order and distance draw in the order they were made, whatever
        // was hidden, moved to an unseen layer or made in between.
        var sprites = new List<SpriteRenderer>();
        Camera camera = null!;
        SceneObject group = null!;
        Sprite square = RenderFixture.Square(new Color32(255, 255, 255, 255), 10);
        game.BuildScene("S", _ =>
        {
            camera = RenderFixture.AddCamera();
            camera.CullingMask = ~(1 << 9);
            group = new SceneObject("group");
            foreach (string name in new[] { "A", "B", "C", "D", "E" })
            {
                sprites.Add(RenderFixture.AddSprite(name, Vector3.Zero, square));
            }

            // E starts on layer 9, which the camera's mask leaves out, so the first drawings hold
            // four letters.
            sprites[4].SceneObject.Layer = 9;
        });
        game.Step();

        List<string> Drawn()
        {
            // Steps before reading, so the names returned include the change just made.
            game.Step();
            return FramePicture.Current.CameraLists[0].Items.Select(i => ((Component)i.Source!).SceneObject.Name).ToList();
        }

        // The changes build on one another, so a row cannot be moved or removed without working
        // out the later ones again. For instance, A is put on layer 9, comes back when the mask
        // becomes -1 (all bits set), and drops out in the last row when bit 9 is cleared. A
        // renderer that returns must take its old place: C comes back between B and D, not at the
        // end.
        var steps = new (string Change, Action Make, string Drawn)[]
        {
            ("C put in a group", () => sprites[2].Transform.SetParent(group.Transform), "ABCD"),
            ("B disabled", () => sprites[1].Enabled = false, "ACD"),
            ("B enabled again", () => sprites[1].Enabled = true, "ABCD"),
            ("C's parent hidden", () => group.SetActive(false), "ABD"),
            ("A hidden", () => sprites[0].SceneObject.SetActive(false), "BD"),
            ("C's parent shown", () => group.SetActive(true), "BCD"),
            ("A shown", () => sprites[0].SceneObject.SetActive(true), "ABCD"),
            ("E to a seen layer", () => sprites[4].SceneObject.Layer = 0, "ABCDE"),
            ("A to an unseen layer", () => sprites[0].SceneObject.Layer = 9, "BCDE"),
            ("the camera sees every layer", () => camera.CullingMask = -1, "ABCDE"),
            ("D destroyed", () => EngineObject.DestroyImmediate(sprites[3].SceneObject), "ABCE"),
            ("F made", () => RenderFixture.AddSprite("F", Vector3.Zero, square), "ABCEF"),
            ("the camera sees layer 9 no more", () => camera.CullingMask = ~(1 << 9), "BCEF"),
        };
        foreach ((string change, Action make, string drawn) in steps)
        {
            make();
            // The message is built even when the check passes, so Drawn runs twice and every
            // change is followed by two frames. The first of them is the one checked.
            Assert.True(drawn == string.Concat(Drawn()), $"{change}: drew {string.Concat(Drawn())}, not {drawn}");
        }
    }

    [Theory]
    [InlineData("hides it")]
    [InlineData("hides its object")]
    [InlineData("moves it to an unseen layer")]
    public void ARendererChangedByAnEarlierOnesDrawingIsLeftOutOfThatSamePicture(string change)
    {
        // The first renderer's drawing changes a later one in the kept list: the picture being
        // collected must not draw it from the list read before the change.
        SpriteRenderer later = null!;
        Sprite square = RenderFixture.Square(new Color32(255, 255, 255, 255), 10);
        game.BuildScene("S", _ =>
        {
            RenderFixture.AddCamera().CullingMask = ~(1 << 9);
            // Made before the later sprite, so that its Collect runs first and the change lands
            // while the sprite is still waiting its turn.
            new SceneObject("Changer").AddComponent<ChangingRenderer>();
            later = RenderFixture.AddSprite("Later", System.Numerics.Vector3.Zero, square);
        });
        game.Step();
        // Shows that the sprite was being drawn before the change; otherwise its absence at the
        // end would prove nothing.
        Assert.Contains(FramePicture.Current.CameraLists[0].Items, i => ReferenceEquals(i.Source, later));

        // Set after the first step, so the change is made during the next collection and not
        // during the one just checked.
        ChangingRenderer.Change = change switch
        {
            "hides it" => () => later.Enabled = false,
            "hides its object" => () => later.SceneObject.SetActive(false),
            _ => () => later.SceneObject.Layer = 9,
        };
        game.Step();
        Assert.DoesNotContain(FramePicture.Current.CameraLists[0].Items, i => ReferenceEquals(i.Source, later));
    }

    /// <summary>Draws nothing; makes a change once, while the picture is collected.</summary>
    private sealed class ChangingRenderer : Renderer
    {
        /// <summary>
        /// Static because AddComponent makes the instance, so the test can hand over the change
        /// without keeping a reference to the component.
        /// </summary>
        public static Action? Change;

        public override Engine.Mathematics.Bounds Bounds => new(Transform.Position, System.Numerics.Vector3.Zero);

        protected internal override void Collect(DrawList list, Camera camera)
        {
            // Taken and cleared before it is called, so a further Collect, for another frame or
            // camera, finds null and does nothing. It also leaves nothing behind in the static
            // field for the next test case.
            Action? change = Change;
            Change = null;
            change?.Invoke();
        }
    }

    [Theory]
    [InlineData("moved into view")]
    [InlineData("its parent moved into view")]
    [InlineData("a wider sprite reaching into view")]
    [InlineData("the camera moved to it")]
    [InlineData("the camera showing more")]
    [InlineData("a copy put in view")]
    public void ASpriteLeftOutBesideTheViewIsDrawnOnceItComesIntoIt(string change)
    {
        // The camera shows x and y from -1 to 1; the sprite, 0.1 wide, stands at x 1.5, under a parent at 0.
        SpriteRenderer sprite = null!;
        Camera camera = null!;
        SceneObject shelf = null!;
        game.BuildScene("S", _ =>
        {
            camera = RenderFixture.AddCamera();
            // With an aspect of 1 the view is as wide as it is high, whatever the shape of the
            // screen, so the distances in the cases below hold.
            camera.Aspect = 1f;
            shelf = new SceneObject("shelf");
            shelf.Transform.Position = new Vector3(-1f, 0f, 0f);
            var parent = new SceneObject("parent");
            sprite = RenderFixture.AddSprite("sprite", new Vector3(1.5f, 0f, 0f), RenderFixture.Square(new Color32(255, 255, 255, 255), 10));
            // The parent stands at the origin, so the sprite's offset from it is the same 1.5 as
            // its place in the world.
            sprite.Transform.SetParent(parent.Transform);
        });
        game.Step(2);
        // The sprite's left edge is at 1.45, past the view's edge at 1, so it must be missing
        // before the change for the later check to mean anything.
        Assert.Empty(FramePicture.Current.CameraLists[0].Items);

        switch (change)
        {
            case "moved into view":
                sprite.Transform.Position = new Vector3(0.5f, 0f, 0f);
                break;
            case "its parent moved into view":
                // The sprite itself is not touched: its offset of 1.5 from a parent now at -1 puts
                // it at 0.5.
                sprite.Transform.Parent!.Position = new Vector3(-1f, 0f, 0f);
                break;
            case "a wider sprite reaching into view":
                // Size 10 gives a sprite 0.1 wide, so 200 gives one 2 wide. Centred on 1.5 it
                // reaches from 0.5 to 2.5 and overlaps the view, though its centre is still
                // outside.
                sprite.Sprite = RenderFixture.Square(new Color32(255, 255, 255, 255), 200);
                break;
            case "the camera moved to it":
                // The view now spans x 0.5 to 2.5, with the sprite in the middle.
                camera.Transform.Position = new Vector3(1.5f, 0f, -10f);
                break;
            case "the camera showing more":
                // Doubles the view to -2 to 2, which takes in the sprite where it stands.
                camera.OrthographicSize = 2f;
                break;
            case "a copy put in view":
                // The copy is expected to keep its offset of 1.5, now measured from the shelf at
                // -1, which puts it at 0.5. The source sprite is then disabled, so the one item
                // counted below is the copy.
                SceneObject.Instantiate(sprite, shelf.Transform).Enabled = true;
                sprite.Enabled = false;
                break;
        }

        game.Step();
        Assert.Single(FramePicture.Current.CameraLists[0].Items);
    }
}
