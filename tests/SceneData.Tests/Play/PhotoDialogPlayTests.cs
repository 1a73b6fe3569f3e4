/*
 * Opens three dialogs over a running house and taps their buttons: the screenshot viewer with its
 * daily share gift, the photo source chooser and the announcement. Callbacks passed to each opener
 * record what was pressed, and the tests compare those records with the taps made. Further tests
 * measure how the viewer lays out pictures, once on real screens and once through Fit alone. In
 * finds a button inside one given dialog, and BackFromOutside plays a trip to another app, which
 * is what the share gift waits for.
 */
using Engine.Core;
using Engine.Mathematics;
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
    /// <summary>
    /// The search stays inside the given dialog and skips inactive objects. That matters for names
    /// such as CloseName, which more than one dialog uses; a missing name fails the test with a
    /// readable message.
    /// </summary>
    private static SceneObject In(Component dialog, string name) =>
        dialog.SceneObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"the dialog shows no \"{name}\"");

    /// <summary>
    /// The clock is moved on by 20 seconds while the game is in the background, so it sees a real
    /// absence on its return. The steps afterwards give it time to react.
    /// </summary>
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
        // The stored state is a share already done on a day long past. Opening the viewer must see
        // a new day and put the done flag back to 0.
        Preferences.SetString(ViewScreenPhotoScript.SHARE_DATE_KEY, "2000-1-1");
        Preferences.SetInt(ViewScreenPhotoScript.SHARE_DONE_KEY, 1);
        Texture shot = DialogArt.Picture("shot", DialogArt.Sky, 1920, 1080);
        Texture gift = DialogArt.Picture("gift", DialogArt.Sun, 40, 40);
        List<string> heard = [];
        int gifts = 0;

        ViewScreenPhotoScript viewer = ViewScreenPhotoManager.Show(shot, gift, _ => heard.Add("show"), _ => heard.Add("save"), _ => heard.Add("share"), () => gifts++, null, null)!;
        play.Game.StepSeconds(1f);
        Assert.True(Play.IsDrawn("bubble"), "a new share day shows no gift bubble");
        // The fallback of -1 tells a stored 0 from a key that is missing.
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
        // The first return after the share tap pays the gift; the second return, with no new share
        // between, must leave the count at 1.
        Assert.Equal(1, gifts);
        BackFromOutside(play);
        Assert.Equal(1, gifts);

        // Opened again the same day: no bubble and no gift.
        play.Tap(In(viewer, StockDialogTemplates.CloseName));
        // The first viewer must be gone before another is opened, so that the bubble looked for
        // next can only belong to the new one.
        Assert.True(play.Game.StepUntil(() => viewer.IsDestroyed, 2f));
        // The second viewer adds to the same counter, so a gift wrongly paid again would raise it
        // to 2.
        viewer = ViewScreenPhotoManager.Show(shot, gift, null, null, _ => { }, () => gifts++, null, null)!;
        play.Game.StepSeconds(1f);
        Assert.False(Play.IsDrawn("bubble"));
        play.Tap(In(viewer, "shareBtn"));
        BackFromOutside(play);
        Assert.Equal(1, gifts);
    }

    /// <summary>The picture's own size where it fits (a square one), else fitted; the plate on screen and the photo on the plate.</summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1280, 720, 800, 800)]
    [InlineData(1280, 720, 400, 300)]
    [InlineData(1024, 768, 1920, 1080)]
    [InlineData(1024, 768, 1080, 1920)]
    [InlineData(2532, 1170, 1920, 1080)]
    [InlineData(2532, 1170, 3000, 3000)]
    [InlineData(1170, 2532, 1080, 1920)]
    public void TheScreenshotLiesOnItsPlateAndThePlateOnTheScreen(int screenWidth, int screenHeight, int photoWidth, int photoHeight)
    {
        using Play play = Play.House();
        Engine.Device.Screen.SetResolution(screenWidth, screenHeight);
        // One step with the new resolution lets the running house take it in before the viewer is
        // laid out.
        play.Game.Step();
        Texture shot = DialogArt.Picture("shot", DialogArt.Sky, photoWidth, photoHeight);
        ViewScreenPhotoScript viewer = ViewScreenPhotoManager.Show(shot, null, null, null, null, null, null, null)!;
        play.Game.StepSeconds(1.5f);

        // Picks the item drawn by the container itself. Its children are drawn within the same
        // tree, and their rectangles would not be the plate's.
        Rect plate = Play.DrawnItems(viewer.container!.SceneObject).First(v => v.Source is Component c && c.SceneObject == viewer.container.SceneObject).ScreenRect;
        Rect photo = Play.ScreenRectOf(viewer.photo!.SceneObject);
        // Half a pixel of slack absorbs rounding at the screen's edges; the photo gets none
        // against its plate.
        Assert.True(plate.X >= -0.5f && plate.Y >= -0.5f && plate.XMax <= screenWidth + 0.5f && plate.YMax <= screenHeight + 0.5f, $"the plate {plate} leaves the screen");
        Assert.True(photo.X >= plate.X && photo.Y >= plate.Y && photo.XMax <= plate.XMax && photo.YMax <= plate.YMax, $"the photo {photo} hangs past its plate {plate}");
        // The shape must survive the fitting: 1920 by 1080 has to come out near 1.78 wide to high,
        // so a stretched picture fails.
        Assert.Equal((float)photoWidth / photoHeight, photo.Width / photo.Height, 2);
    }

    /// <summary>
    /// Worked numbers for a 1280 by 720 screen, a 1000 by 560 container and a 680 by 544 slot. A
    /// 400 square expects scale 0.5 and a 544 photo, which shows as 272, or 0.68 of 400. For 1920
    /// by 1080 the width fills the slot and the height is 680 * 1080 / 1920 = 382.5; 1080 / 800
    /// would be 1.35, but the expected scale is 1280 / 1000 = 1.28. For 1200 by 900 it is 900 / 800
    /// = 1.125.
    /// </summary>
    [Theory]
    // A square picture keeps its size (0.68 of it, in a container grown by its side over 800).
    [InlineData(800f, 800f, 1f, 544f, 544f)]
    [InlineData(400f, 400f, 0.5f, 544f, 544f)]
    // A wide one is fitted into its slot; the container grows only as far as the screen allows.
    [InlineData(1920f, 1080f, 1.28f, 680f, 382.5f)]
    [InlineData(1200f, 900f, 1.125f, 680f, 510f)]
    public void TheViewersSizesAreThePicturesWhereTheyFit(float w, float h, float scale, float photoWidth, float photoHeight)
    {
        (System.Numerics.Vector3 s, System.Numerics.Vector2 p) = ViewScreenPhotoScript.Fit(new(w, h), new(1000f, 560f), new(1280f, 720f), new(680f, 544f));
        Assert.Equal(scale, s.X, 3);
        Assert.Equal(photoWidth, p.X, 1);
        Assert.Equal(photoHeight, p.Y, 1);
    }

    [Fact]
    public void ThePhotoSourceStaysUpAfterEitherChoiceAndTheAnnouncementsGoButtonCallsBack()
    {
        using Play play = Play.House();
        List<string> chosen = [];
        LoadFromAlbumScript source = LoadFromAlbumManager.Show(() => chosen.Add("load"), () => chosen.Add("take"), null, null, null)!;
        play.Game.Step();
        // The chooser is expected at full size after a single step, so its buttons can be tapped
        // without waiting for it to grow.
        Assert.Equal(System.Numerics.Vector3.One, source.container!.LocalScale);
        play.Tap(In(source, "loadBtn"));
        play.Tap(In(source, "takeBtn"));
        play.Game.StepSeconds(0.5f);
        Assert.Equal(["load", "take"], chosen);
        // Neither choice may close the chooser; only its close button, tapped next, does so here.
        Assert.False(source.IsDestroyed);
        play.Tap(In(source, StockDialogTemplates.CloseName));
        Assert.True(play.Game.StepUntil(() => source.IsDestroyed, 2f));

        // One picture serves for all three images the announcement takes, since only its button is
        // under test.
        Texture picture = DialogArt.Picture("news", DialogArt.Mint, 400, 200);
        int went = 0;
        ShowNotifyScript notice = ShowNotifyManager.Show(picture, picture, picture, () => went++, null, null)!;
        play.Game.StepSeconds(1.2f);
        play.Tap(In(notice, "goBtn"));
        play.Game.StepSeconds(0.5f);
        // An exact count, so a callback fired twice by one tap would fail too.
        Assert.Equal(1, went);
    }
}
