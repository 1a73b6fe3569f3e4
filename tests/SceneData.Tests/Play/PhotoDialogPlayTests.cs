using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using PetHouse.CommonUI.Dialogs;
using SceneData.Dialogs;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The photo source chooser, the announcement and the screenshot viewer over the running house,
/// each opened by its opener as a scene's code would (the game opens none of them); then taps.
/// </summary>
public sealed class PhotoDialogPlayTests
{
    private static SceneObject In(Component dialog, string name) =>
        dialog.SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"the dialog shows no \"{name}\"");

    private static void BackFromOutside(Play play)
    {
        Play.Device.EnterBackground();
        play.Game.Harness.AdvanceClock(TimeSpan.FromSeconds(20));
        Play.Device.EnterForeground();
        play.Game.StepSeconds(0.5f);
    }

    [Fact]
    public void TheShareGiftComesOnceADayAndOnlyAfterTheShareTap()
    {
        using Play play = Play.House();
        Preferences.SetString(ViewScreenPhotoScript.SHARE_DATE_KEY, "2000-1-1");
        Preferences.SetInt(ViewScreenPhotoScript.SHARE_DONE_KEY, 1);
        Texture shot = DialogArt.Picture("shot", DialogArt.Sky, 1920, 1080);
        Texture gift = DialogArt.Picture("gift", DialogArt.Sun, 40, 40);
        List<string> heard = [];
        int gifts = 0;

        ViewScreenPhotoScript viewer = ViewScreenPhotoManager.Show(shot, gift, _ => heard.Add("show"), _ => heard.Add("save"), _ => heard.Add("share"), () => gifts++, null, null)!;
        play.Game.StepSeconds(1f);
        Assert.True(Play.IsDrawn("bubble"), "a new share day shows no gift bubble");
        Assert.Equal(0, Preferences.GetInt(ViewScreenPhotoScript.SHARE_DONE_KEY, -1));

        // Away and back without sharing: no gift.
        BackFromOutside(play);
        Assert.Equal(0, gifts);

        play.Tap(In(viewer, "showBtn"));
        play.Tap(In(viewer, "saveBtn"));
        play.Tap(In(viewer, "shareBtn"));
        play.Game.StepSeconds(0.5f);
        Assert.Equal(["show", "save", "share"], heard);
        BackFromOutside(play);
        Assert.Equal(1, gifts);
        BackFromOutside(play);
        Assert.Equal(1, gifts);

        // Opened again the same day: no bubble and no gift.
        play.Tap(In(viewer, StockDialogTemplates.CloseName));
        Assert.True(play.Game.StepUntil(() => viewer.IsDestroyed, 2f));
        viewer = ViewScreenPhotoManager.Show(shot, gift, null, null, _ => { }, () => gifts++, null, null)!;
        play.Game.StepSeconds(1f);
        Assert.False(Play.IsDrawn("bubble"));
        play.Tap(In(viewer, "shareBtn"));
        BackFromOutside(play);
        Assert.Equal(1, gifts);
    }

    [Fact]
    public void ThePhotoSourceStaysUpAfterEitherChoiceAndTheAnnouncementsGoButtonCallsBack()
    {
        using Play play = Play.House();
        List<string> chosen = [];
        LoadFromAlbumScript source = LoadFromAlbumManager.Show(() => chosen.Add("load"), () => chosen.Add("take"), null, null, null)!;
        play.Game.Step();
        Assert.Equal(System.Numerics.Vector3.One, source.container!.LocalScale);
        play.Tap(In(source, "loadBtn"));
        play.Tap(In(source, "takeBtn"));
        play.Game.StepSeconds(0.5f);
        Assert.Equal(["load", "take"], chosen);
        Assert.False(source.IsDestroyed);
        play.Tap(In(source, StockDialogTemplates.CloseName));
        Assert.True(play.Game.StepUntil(() => source.IsDestroyed, 2f));

        Texture picture = DialogArt.Picture("news", DialogArt.Mint, 400, 200);
        int went = 0;
        ShowNotifyScript notice = ShowNotifyManager.Show(picture, picture, picture, () => went++, null, null)!;
        play.Game.StepSeconds(1.2f);
        play.Tap(In(notice, "goBtn"));
        play.Game.StepSeconds(0.5f);
        Assert.Equal(1, went);
    }
}
