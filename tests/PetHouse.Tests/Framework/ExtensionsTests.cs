/*
 * Exercises helpers for hierarchy paths, texture fitting and cropping, strings, collections,
 * directory trees and button clicks. A harness per test supplies a scene, a log to search and a
 * data folder. Plain helpers are checked by their results, while the click test sends pointer
 * events to a listener and steps time until the scaling has ended.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using PavexaMain;
using Xunit;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PetHouse.Tests.Framework;

public sealed class ExtensionsTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public ExtensionsTests() => game.BuildScene("Main", _ => { });

    public void Dispose() => game.Dispose();

    [Fact]
    public void HierarchyPathsAndLookUp()
    {
        var canvas = new SceneObject("Canvas");
        var button = new SceneObject("Button", new SceneObject("Panel", canvas));

        Assert.Equal("Canvas", canvas.GetHierarchyPath());
        // The Transform overload puts a slash in front and the object overload does not. Look-up
        // takes only the form without it, which is why "/Canvas" gives null below.
        Assert.Equal("/Canvas", canvas.Transform.GetHierarchyPath());
        Assert.Equal("Canvas/Panel/Button", button.GetHierarchyPath());
        Assert.Same(button, Extensions.FindByHierarchyPath("Canvas/Panel/Button"));
        Assert.Same(canvas, Extensions.FindByHierarchyPath("Canvas"));
        Assert.Null(Extensions.FindByHierarchyPath("/Canvas"));
        Assert.Null(Extensions.FindByHierarchyPath("Canvas/Nope/Button"));
        Assert.Null(Extensions.FindByHierarchyPath(""));
    }

    /// <summary>
    /// The texture is shrunk to the box, multiplied by the scale and centred. A 100x100 texture in
    /// a 200x100 box at 0.5 becomes 50x50, at x = (200 - 50) / 2 = 75 and y = 25. Rotation swaps
    /// the sides first. A box height of 0 does not shrink the result: the width alone decides, and
    /// y becomes (0 - 50) / 2 = -25.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, 1f, false, 0, 25, 100, 50)]
    [InlineData(200, 100, 100, 100, 1f, true, 25, 0, 50, 100)]
    [InlineData(100, 100, 200, 100, 0.5f, false, 75, 25, 50, 50)]
    [InlineData(200, 100, 100, 0, 1f, false, 0, -25, 100, 50)]
    public void BestFitKeepsTheAspectInsideTheBox(int tw, int th, float w, float h, float scale, bool rotate, float x, float y, float rw, float rh) =>
        Assert.Equal(new Rect(x, y, rw, rh), Extensions.BestFit(new Texture2D(tw, th), w, h, scale, rotate));

    [Fact]
    public void AtlasCropRepeatsTheLastColumnPastTheEdge()
    {
        var atlas = new Texture2D(256, 4);
        for (int x = 0; x < 256; x++)
        {
            for (int y = 0; y < 4; y++)
            {
                // Red holds the column and green the row, so each cropped pixel tells where in the
                // atlas it came from.
                atlas.SetPixel32(x, y, new Color32((byte)x, (byte)y, 0, 255));
            }
        }

        Assert.Null(Extensions.CreateTextureFromAtlas(atlas, new Rect(0, 0, 0, 4), 256, 4));
        Texture2D crop = Extensions.CreateTextureFromAtlas(atlas, new Rect(250, 1, 16, 2), 256, 4)!;
        Assert.Equal((16, 2), (crop.Width, crop.Height));
        // Columns 250 to 255 are the six real ones; the other ten of the 16 repeat column 255.
        Assert.Equal(new byte[] { 250, 251, 252, 253, 254, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255 },
            Enumerable.Range(0, 16).Select(j => crop.GetPixel32(j, 0).R));
        // The crop starts at atlas row 1, so its own row 1 is atlas row 2.
        Assert.Equal(2, crop.GetPixel32(0, 1).G);
    }

    [Fact]
    public void StringsDatesAndCollections()
    {
        Assert.Equal("20260101000005", new DateTime(2026, 1, 1, 0, 0, 5).GetVorlixDateString());
        // The year is not padded, so year 999 gives 13 digits instead of 14.
        Assert.Equal("9991231235959", new DateTime(999, 12, 31, 23, 59, 59).GetVorlixDateString());

        Assert.Equal(new[] { 3, 4 }, "3,4".ToIntArray(','));
        // ToIntArray logs one line for each parsed part, here for "3" and for "4".
        Assert.Equal(2, game.LogEntries.Count(e => e.Text.StartsWith("===>", StringComparison.Ordinal)));
        Assert.True(game.LogContains("===>3    with ,"));
        // A part that is not a number becomes 0 and is logged, so later parts keep their index.
        Assert.Equal(new[] { 1.5f, 2f, 0f }, "1.5;2;x".ToFloatArray(";"));
        Assert.True(game.LogContains("'x' is not a number"));

        // The key is the first letter and the first element with a key wins, so "a2" is dropped
        // after "a1".
        Assert.Equal(new[] { "a1", "b1" }, Extensions.DistinctBy(new[] { "a1", "b1", "a2" }, s => s[0]));
        Assert.Null(new List<string>().GetRandom());
        Assert.True(((List<int>?)null).IsEmpty());
        Assert.True(new Dictionary<string, int> { ["a"] = 1 }.IsNotEmpty());
        Assert.Equal(new[] { 2, 3 }, new[] { 1, 2, 3, 4 }.SubArray(1, 2));
        // Rectangles that do not meet give a negative size: in x the overlap would run from 5 to
        // 2, so the width is -3.
        Assert.Equal(new Rect(5, 5, -3, 5), new Rect(0, 0, 2, 10).IntersectionWith(new Rect(5, 5, 5, 5)));
    }

    [Fact]
    public void MoveAndDeleteDirectoryTrees()
    {
        string root = Path.Combine(game.DataRoot, "move");
        Directory.CreateDirectory(Path.Combine(root, "src/a/empty"));
        File.WriteAllText(Path.Combine(root, "src/top.txt"), "t");
        File.WriteAllText(Path.Combine(root, "src/a/inner.txt"), "i");
        Directory.CreateDirectory(Path.Combine(root, "dst"));
        File.WriteAllText(Path.Combine(root, "dst/top.txt"), "old");

        // The trailing slash and space must not disturb the move. Files merge into the existing
        // target and replace those of the same name, and a folder without files is not recreated
        // there.
        Extensions.MoveDirectory(Path.Combine(root, "src") + "/ ", Path.Combine(root, "dst"));
        Assert.Equal("t", File.ReadAllText(Path.Combine(root, "dst/top.txt")));
        Assert.Equal("i", File.ReadAllText(Path.Combine(root, "dst/a/inner.txt")));
        Assert.False(Directory.Exists(Path.Combine(root, "dst/a/empty")));
        Assert.False(Directory.Exists(Path.Combine(root, "src")));

        // Windows refuses to delete a read-only file, so the tree delete has to cope with the
        // attribute.
        File.SetAttributes(Path.Combine(root, "dst/a/inner.txt"), FileAttributes.ReadOnly);
        Extensions.DeleteDirectory(Path.Combine(root, "dst"));
        Assert.False(Directory.Exists(Path.Combine(root, "dst")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UpClickRunsTheCallbackAfterTheScaleBack(bool doScale)
    {
        var button = new SceneObject("Button");
        ModuleListener listener = ModuleListener.Get(button);
        int earlier = 0;
        // This handler is added before OnUpClick and must not run, so OnUpClick replaces what OnUp
        // held instead of adding to it.
        listener.OnUp += (_, _) => earlier++;
        SceneObject? clicked = null;
        button.OnUpClick((go, _) => clicked = go, doScale);

        listener.OnPointerDown(new PointerEventData());
        game.StepSeconds(0.1f);
        Assert.Equal(doScale ? 0.8f : 1f, button.Transform.LocalScale.X, 3);

        listener.OnPointerUp(new PointerEventData());
        // The callback is still pending 0.15 s after the release and has run by 0.25 s. The delay
        // holds without scaling too.
        game.StepSeconds(0.15f);
        Assert.Null(clicked);
        game.StepSeconds(0.1f);
        Assert.Same(button, clicked);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(0, earlier);
    }
}
