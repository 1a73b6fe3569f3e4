using System.Numerics;
using Engine.Device;
using Engine.Testing;
using Engine.UI;
using SceneData.Art;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.House;

/// <summary>The games list's cards laid out for any number of games on every screen shape a child plays on.</summary>
public sealed class GamesListLayoutTests
{
    private const int FourRows = 4 * HouseTuning.GameCardColumns;

    // 4:3 tablet, 16:9 desktop, a phone held sideways (about 2.16:1) and the widest, 2.5:1.
    public static TheoryData<int, int, int> Layouts()
    {
        var cases = new TheoryData<int, int, int>();
        foreach ((int width, int height) in new[] { (1024, 768), (1280, 720), (844, 390), (1800, 720) })
        {
            // One to eight games, and as many as make four rows.
            foreach (int count in Enumerable.Range(1, 8).Append(FourRows))
            {
                cases.Add(width, height, count);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryCardIsWholeOnTheScreenClearOfTheCloseButtonAndApartFromTheOthers(int width, int height, int count)
    {
        using EngineHarness game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = width, Height = height } });
        IReadOnlyList<RectTransform> cards = [];
        RectTransform? window = null;
        game.BuildScene("GamesList", _ =>
        {
            Canvas canvas = Ui.ScreenCanvas("Canvas");
            window = Ui.Filling(HouseUi.GamesListName, canvas.SceneObject);
            cards = HouseUi.LayGameCards(window.SceneObject, [.. Enumerable.Range(0, count).Select(i => "Game" + i)]);
        });
        game.Step(2);

        // The window is the screen, so its corners are the screen's.
        (Vector2 screenMin, Vector2 screenMax) = Box(window!);
        Assert.True(Vector2.Distance(Vector2.Zero, screenMin) < 0.01f && Vector2.Distance(new Vector2(width, height), screenMax) < 0.01f, $"the window spans {screenMin}..{screenMax}");

        // The close button reaches this far down from the top of the window; the bottom keeps as much.
        float band = HouseTuning.GamesListBand * window!.LossyScale.Y;
        List<(Vector2 Min, Vector2 Max)> boxes = [.. cards.Select(Box)];
        Assert.Equal(count, boxes.Count);
        foreach ((Vector2 min, Vector2 max) in boxes)
        {
            Assert.True(min.X >= -0.01f && max.X <= width + 0.01f && min.Y >= band - 0.01f && max.Y <= height - band + 0.01f,
                $"a card at {min}..{max} is not whole inside {width}x{height} clear of the {band}-pixel bands");
        }

        for (int a = 0; a < boxes.Count; a++)
        {
            for (int b = a + 1; b < boxes.Count; b++)
            {
                bool apart = boxes[a].Max.X <= boxes[b].Min.X || boxes[b].Max.X <= boxes[a].Min.X || boxes[a].Max.Y <= boxes[b].Min.Y || boxes[b].Max.Y <= boxes[a].Min.Y;
                Assert.True(apart, $"cards {a} and {b} overlap on {width}x{height}: {boxes[a]} and {boxes[b]}");
            }
        }

        // Up to two rows stand at full size on all of these screens: the list shrinks only where it must,
        // and then all of its cards alike.
        float full = HouseTuning.GameCardSize.X * window.LossyScale.X, drawn = (boxes[0].Max - boxes[0].Min).X;
        Assert.All(boxes, b => Assert.Equal(drawn, (b.Max - b.Min).X, 2));
        if (count <= 8)
        {
            Assert.Equal(full, drawn, 2);
        }
        else
        {
            Assert.True(drawn < full, $"{count} cards stand at full size on {width}x{height}");
        }
    }

    private static (Vector2 Min, Vector2 Max) Box(RectTransform rect)
    {
        Vector3[] corners = rect.GetWorldCorners();
        return (new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
    }
}
