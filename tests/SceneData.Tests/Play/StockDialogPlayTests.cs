/*
 * Opens the settings and coin dialogs through their managers over a running house, then taps their
 * entries and checks what reaches the device layer, the audio state and the callbacks. The
 * settings tests share one opener that passes in known addresses, and a table pairs entries with
 * the native action and the exact text they must send. Links pass through the parental gate, so a
 * test taps the entry, waits for the gate, answers it and only then looks at the recorded native
 * calls. Game time is stepped between taps so that windows can finish opening or closing.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.CommonUI.Dialogs;
using PetHouse.Framework;
using PetHouse.Game.House;
using Platform.Android;
using SceneData.Dialogs;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The stock dialogs over the running house. The game itself opens none of them, so each test opens
/// one by its opener as a scene's code would; everything after that is a tap.
/// </summary>
public sealed class StockDialogPlayTests
{
    /// <summary>
    /// The six values differ from one another, so an entry that sent its neighbour's value would
    /// not match its row in Links.
    /// </summary>
    private const string Privacy = "https://pethouse.example/privacy";
    private const string Terms = "https://pethouse.example/terms";
    private const string Parents = "https://pethouse.example/parents";
    private const string Rate = "market://details?id=com.pethouse.game";
    private const string Follow = "https://social.example/pethouse";
    private const string Mail = "help@pethouse.example";

    /// <summary>
    /// Finds the first active object of that name in the dialog, the dialog itself included. It
    /// throws when there is none, so a bare call also works as a check that the entry is showing.
    /// </summary>
    private static SceneObject In(Component dialog, string name) =>
        dialog.SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"the dialog shows no \"{name}\"");

    /// <summary>
    /// Only the follow link can be replaced, which lets a test hand in a bad one. The 0.8 seconds
    /// let the window open before anything in it is tapped.
    /// </summary>
    private static GameSettingPanelScript OpenSettings(Play play, string follow = Follow)
    {
        GameSettingPanelScript dialog = GameSettingManager.Show(Privacy, Terms, Parents, () => { }, () => { }, null, "pethouse", Rate, follow, Mail)!;
        Assert.NotNull(dialog);
        play.Game.StepSeconds(0.8f);
        return dialog;
    }

    /// <summary>
    /// The sent text must match to the letter. The follow link goes out bare, three pages carry
    /// "|||1" behind the address, and the rating entry puts two empty fields before its value and a
    /// 0 after it.
    /// </summary>
    public static TheoryData<string, int, string> Links => new()
    {
        // entry        native action                               what it sends
        { "follow", QVUtils.ACTION_VOID_OPENURL, Follow },
        { "contactus", QVUtils.ACTION_VOID_SENDMAIL, Mail },
        { "rateus", QVUtils._ACTION_VOID_RATE_PROMPT, ",," + Rate + ",0" },
        { "forparents", QVUtils.ACTION_VOID_OPENURL, Parents + "|||1" },
        { "userterms", QVUtils.ACTION_VOID_OPENURL, Terms + "|||1" },
        { "privacy", QVUtils.ACTION_VOID_OPENURL, Privacy + "|||1" },
        { "show", QVUtils.ACTION_VOID_AWARD_SHOW_DIALOG, "pethouse|https://www.ridivido.example/award/award_show.action" },
    };

    /// <summary>
    /// Runs an entry twice in one house, first refused at the gate and then passed, so the same
    /// recorded calls show that only the second attempt got through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void EverySettingsLinkAsksTheGateAndOpensNothingUntilItIsPassed(string entry, int action, string sent)
    {
        using Play play = Play.House();
        AndroidLayer layer = Play.Device;
        GameSettingPanelScript dialog = OpenSettings(play);
        // Strips the "(Clone)" suffix that an instantiated copy may carry, so the check is on the
        // layout chosen for these arguments.
        Assert.Equal("settingpanel_home1_store1_show1_rate1_follow1_l", dialog.SceneObject.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));

        // The gate turned away: a wrong answer, then its cross.
        play.Tap(In(dialog, entry));
        Assert.True(play.Game.StepUntil(GatePlay.GateShows, 2f), $"\"{entry}\" showed no parental gate");
        play.Game.StepSeconds(0.6f);
        play.AnswerGate(right: false);
        play.Tap(In(GatePlay.OpenGate()!, "close"));
        play.Game.StepSeconds(0.5f);
        Assert.False(GatePlay.GateShows());
        Assert.Empty(layer.CallsOf(action));

        // The awards entry closes the settings; the others stay to be tapped again.
        if (entry == "show")
        {
            // The old reference points at a closed dialog, so it has to be replaced before the
            // entry is looked up again.
            dialog = OpenSettings(play);
        }

        play.Tap(In(dialog, entry));
        Assert.True(play.Game.StepUntil(GatePlay.GateShows, 2f));
        play.Game.StepSeconds(0.6f);
        play.AnswerGate(right: true);
        // Fails on no call as well as on two. As the refused attempt left the list empty, the one
        // call found here belongs to the passed gate.
        NativeCall call = Assert.Single(layer.CallsOf(action));
        Assert.Equal(sent, call.Param);
    }

    [Fact]
    public void ALinkThatIsNeitherHttpsNorAStorePageIsNotOpenedAndMusicSwitchesBackAndForth()
    {
        using Play play = Play.House();
        // A bad address is stopped ahead of the gate: no gate shows, no native call is made and a
        // problem is logged instead.
        GameSettingPanelScript dialog = OpenSettings(play, follow: "javascript:alert(1)");
        play.Tap(In(dialog, "follow"));
        play.Game.StepSeconds(1f);
        Assert.False(GatePlay.GateShows());
        Assert.Empty(Play.Device.CallsOf(QVUtils.ACTION_VOID_OPENURL));
        Assert.Contains(play.Game.Problems, p => p.Text.Contains("not opened", StringComparison.Ordinal));

        // The icon is found by position, as the third child of the music entry, so reordering
        // those children breaks this lookup.
        Image icon = In(dialog, "music").Transform.GetChild(2).SceneObject.GetComponent<Image>()!;
        play.Tap(In(dialog, "music"));
        play.Game.StepSeconds(0.4f);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(QVSound2D.Mute);
        Assert.Same(dialog.mMusicOff, icon.Sprite);
        play.Tap(In(dialog, "music"));
        play.Game.StepSeconds(0.4f);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(QVSound2D.Mute);
        Assert.Same(dialog.mMusicOn, icon.Sprite);

        // The cross has two close actions; the dialog still closes and reports once.
        int closings = 0;
        // Counts the reports, because two close actions on one button could otherwise call the
        // handler twice.
        dialog.OnClosed = () => closings++;
        play.Tap(In(dialog, StockDialogTemplates.CloseName));
        Assert.True(play.Game.StepUntil(() => dialog.IsDestroyed, 2f), "the cross left the settings open");
        Assert.Equal(1, closings);

        // What the summary server hides while the app is in review does not show.
        Assert.True(PetHouse.Content.Remote.SummaryModel.HandleJson("""{"disableInReview":"rateus,awards"}"""));
        // A dialog opened after the summary was read is needed to see the hidden entry gone.
        dialog = OpenSettings(play);
        Assert.Null(SceneObject.Find("rateus"));
        // Called for its exception only: it proves the dialog is up, so the missing entry is not
        // just a missing window.
        _ = In(dialog, "privacy");
    }

    [Fact]
    public void CoinsForAVideoPayOnlyForTheDialogsOwnVideo()
    {
        using Play play = Play.House();
        Play.Device.Settings.RewardedVideoSeconds = 2f;
        // Collects what the dialog's callback reports, in order: 1 for a video watched, 0 for one
        // skipped.
        List<int> played = [];

        // The house's coins window plays a video of its own while the dialog is up.
        play.Tap(HouseScene.CoinsBarName);
        Assert.True(play.Game.StepUntil(() => World.instance!.watchAdGetCoinsPopup != null, 2f));
        play.Game.StepSeconds(1f);
        // Starts the house's own video, and the dialog is opened while that one is still running.
        play.Tap("MainButton");
        Texture coin = DialogArt.Picture("coin", DialogArt.Sun, 80, 80, PlaceholderShape.Circle);
        ClaimCoinScript dialog = ClaimCoinManager.Show(true, coin, 25, played.Add, null, null)!;
        // Outlasts the 2 second video, so its end has passed and the empty list shows that the
        // dialog did not take it for its own.
        play.Game.StepSeconds(3f);
        Assert.Empty(played);
        Assert.Equal("+25", In(dialog, "countText").GetComponent<Text>()!.Value);

        play.Tap(In(dialog, "getBtn"));
        Assert.True(play.Game.StepUntil(() => played.Count > 0, 5f), "the dialog's own video reported nothing");
        Assert.Equal([1], played);

        // A skipped video reports 0 and the button stays.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Skipped;
        play.Tap(In(dialog, "getBtn"));
        Assert.True(play.Game.StepUntil(() => played.Count > 1, 5f));
        // The list keeps the first result, so this also shows that the skipped video did not pay a
        // second time.
        Assert.Equal([1, 0], played);

        play.Tap(In(dialog, "closeTextBtn"));
        Assert.True(play.Game.StepUntil(() => dialog.IsDestroyed, 2f), "the decline label left the dialog open");
    }
}
