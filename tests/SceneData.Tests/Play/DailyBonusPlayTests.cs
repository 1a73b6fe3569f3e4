/*
 * Drives the daily bonus panel through three stages of its five-day run: the first day, the last
 * day, and the gift box that follows. Each test puts the stored day index and claim date where it
 * needs them, opens the panel through the manager and then taps parts found by name. The panel
 * reports back through callbacks that fill the claims list and the closed counter. Taps only count
 * when no mask covers the panel, so the tests step the game until the mask is gone before going
 * on.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using PetHouse.CommonUI.DailyBonus;
using PetHouse.Game.House;
using SceneData.Dialogs;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The daily bonus panel over the running house, opened by its opener as a scene's code opens it
/// (the game itself opens it nowhere); every claim after that is a tap.
/// </summary>
public sealed class DailyBonusPlayTests
{
    private readonly List<(int Index, ClaimFrom From)> claims = [];
    private int closed;

    /// <summary>
    /// Holds the last panel that really opened. A refused opening returns null and leaves this
    /// alone, so PanelOpen keeps answering for the earlier panel.
    /// </summary>
    private DailyBonusMainScript? shown;

    /// <summary>
    /// Builds five day pictures and as many box pictures as asked, named by index so that a test
    /// can tell which one is showing. Returns null when the manager has nothing to offer, as it
    /// does after today's claim.
    /// </summary>
    private DailyBonusMainScript? Open(IReadOnlyList<int>? coins = null, int boxPictures = 0)
    {
        Texture?[] days = [.. Enumerable.Range(0, 5).Select(i => DialogArt.Picture("day" + i, DialogArt.Mint, 120, 120))];
        Texture?[] box = [.. Enumerable.Range(0, boxPictures).Select(i => DialogArt.Picture("box" + i, DialogArt.Sky, 200, 120))];
        DailyBonusMainScript? panel = DailyBonusManager.Show(days, box, coins, null, null, (i, from) => claims.Add((i, (ClaimFrom)from)), isLandscape: true, () => closed++, null);
        shown = panel ?? shown;
        return panel;
    }

    private bool PanelOpen() => shown != null && !shown.IsDestroyed;

    /// <summary>
    /// Looks only below the shown panel and only at active objects, so a hidden page's part or a
    /// house object of the same name is not tapped by mistake. A missing part fails the test with
    /// its name.
    /// </summary>
    private SceneObject Part(string name) =>
        shown!.SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"the panel shows no \"{name}\"");

    [Fact]
    public void TodaysTileClaimsOnceAVideoClaimsTheNextDayAndAnotherKeysVideoChangesNothing()
    {
        using Play play = Play.House();
        // Four seconds make the house's video outlast the panel's opening: two seconds pass before
        // the future day is tapped, and two more carry the video past its end.
        Play.Device.Settings.RewardedVideoSeconds = 4f;

        // The house's own coins window starts a video with its own key; it ends while the panel is up.
        play.Tap(HouseScene.CoinsBarName);
        Assert.True(play.Game.StepUntil(() => World.instance!.watchAdGetCoinsPopup != null, 2f));
        play.Game.StepSeconds(1f);
        play.Tap("MainButton");

        Assert.NotNull(Open());
        play.Game.StepSeconds(2f);
        Assert.Equal(ItemState.PreGot, C.GetItemState(0));

        // A future day only wobbles.
        play.Tap(Part(DailyBonusTemplate.TileObjectName(2)));
        Assert.Empty(claims);

        // The other key's video has closed by now: no claim, and the panel still takes taps.
        play.Game.StepSeconds(2f);
        Assert.Empty(claims);
        Assert.False(SceneObject.Find("panelMask") is not null, "another key's video left the mask up");

        // The first tap returns the point it touched, and the second repeats that point without
        // looking the tile up again. Two taps must still give one claim.
        System.Numerics.Vector2 today = play.Tap(Part(DailyBonusTemplate.TileObjectName(0)));
        play.Tap(today);
        Assert.Equal([(0, ClaimFrom.Day)], claims);
        Assert.Equal(0, Preferences.GetInt(C.BonusKey, -1));

        // The offer comes once the gift has landed; the video claims day 2 at once.
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("getMoreBtn") is not null && SceneObject.Find("panelMask") is null, 5f), "no video offer");
        play.Tap(Part("getMoreBtn"));
        Assert.True(play.Game.StepUntil(() => claims.Count == 2, 8f), "the video claimed nothing");
        // Days are counted from 0, so day 2 is index 1, and DayMore marks it as claimed through
        // the video instead of the tile.
        Assert.Equal((1, ClaimFrom.DayMore), claims[1]);
        Assert.Equal(ItemState.Got, C.GetItemState(1));

        // Declining closes the panel; tomorrow day 3 is due.
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("panelMask") is null && SceneObject.Find("thanksBtn") is not null, 5f));
        play.Game.StepSeconds(3f);
        play.Tap(Part("thanksBtn"));
        Assert.True(play.Game.StepUntil(() => !PanelOpen(), 5f), "the panel stayed after declining");
        Assert.Equal(1, closed);
        // With days 1 and 2 claimed today the manager refuses to open again. Moving the clock on
        // one day makes index 2 claimable.
        Assert.Null(Open());
        play.Game.Harness.AdvanceClock(TimeSpan.FromDays(1));
        Assert.Equal(ItemState.PreGot, C.GetItemState(2));
        // Everything the panel loads by name is packed, and every text it asks for exists.
        List<string> problems = [.. play.Game.Problems.Select(p => p.Text).Where(t => t.Contains("not packed", StringComparison.Ordinal) || t.StartsWith("No text for", StringComparison.Ordinal))];
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void RapidTapsOnTheGiftBoxPayOnceAndVideosWalkThroughTheBoxGifts()
    {
        using Play play = Play.House();
        // Index 4 is the fifth and last day, and the old claim date means nothing was claimed
        // today, so the panel opens on the gift box.
        Preferences.SetInt(C.BonusKey, 4);
        Preferences.SetString(C.ClaimDateKey, "2000-1-1");

        DailyBonusMainScript panel = Open([10, 0, 20], boxPictures: 3)!;
        Assert.NotNull(panel);
        play.Game.StepSeconds(0.2f);
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("panelMask") is null, 4f), "the box page kept its mask");
        for (int i = 0; i < 4; i++)
        {
            play.Tap(Part(DailyBonusTemplate.BoxName));
            play.Game.StepSeconds(0.1f);
        }

        Assert.True(claims.SequenceEqual([(0, ClaimFrom.Box)]), string.Join(",", claims));
        Assert.True(play.Game.StepUntil(() => Part("boxCoinText").GetComponent<Engine.UI.Text>()!.Value == "+ 10", 3f));

        // Each video shows the next picture; an amount below 1 hides the coin label.
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("panelMask") is null && Play.IsDrawn("boxGetMoreBtn"), 5f));
        play.Game.StepSeconds(1.5f);
        play.Tap(Part("boxGetMoreBtn"));
        Assert.True(play.Game.StepUntil(() => claims.Count == 2, 8f));
        // The second box gift has the amount 0 in [10, 0, 20], so the claim still counts and
        // picture box1 shows, but without a coin label.
        Assert.Equal((1, ClaimFrom.BoxMore), claims[1]);
        play.Game.StepSeconds(1f);
        Assert.Null(SceneObject.Find("boxCoinText"));
        Assert.Equal("box1", panel.giftItem!.Texture!.Name);

        Assert.True(play.Game.StepUntil(() => SceneObject.Find("panelMask") is null, 5f));
        play.Game.StepSeconds(2f);
        play.Tap(Part("boxThanksBtn"));
        Assert.True(play.Game.StepUntil(() => !PanelOpen(), 5f));
        // Box claims leave the day index at 4, and they also use up today's opening.
        Assert.Equal(4, C.GotDayInx);
        Assert.Equal(2, claims.Count);
        Assert.Null(Open([10, 0, 20], 3));
    }

    [Fact]
    public void TheFifthDayClosesThePanelByItselfWithNoVideoOffer()
    {
        using Play play = Play.House();
        // Index 3 claimed yesterday makes index 4, the fifth day, the one due now.
        Preferences.SetInt(C.BonusKey, 3);
        Preferences.SetString(C.ClaimDateKey, C.DateText(Engine.Timing.Clock.Now.AddDays(-1)));
        Graphic? looted = null;

        DailyBonusMainScript panel = Open()!;
        panel.DoGiftToLoot = g => looted = g;
        play.Game.StepSeconds(2f);
        Assert.Equal(C.PinkText, Part(DailyBonusTemplate.TileObjectName(4)).GetComponentInChildren<Text>()!.Color);

        play.Tap(Part(DailyBonusTemplate.TileObjectName(4)));
        Assert.True(play.Game.StepUntil(() => !PanelOpen(), 8f), "the panel stayed after day 5");
        Assert.Equal([(4, ClaimFrom.Day)], claims);
        Assert.Equal(1, closed);
        Assert.NotNull(looted);
        Assert.Null(Open());
        // No video was even requested from the device, which is a stronger check than finding no
        // offer button.
        Assert.Empty(Play.Device.CallsOf(PetHouse.Framework.QVUtils.ACTION_VOID_ADCOLONY_PLAY_VIDEO));
    }
}
