using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Minigames.Frame;
using PetHouse.Game.Minigames.HatDesigner;
using Platform.Android;
using Quoxabee;
using SceneData.Minigames.HatDesigner;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The pet-hat designer, opened from the house: a hat bought, decorated with stickers, sent to a pet that then wears it.</summary>
public sealed class HatDesignerPlayTests
{
    // A grown elephant opens the designer in the games list and can receive a hat.
    private static void GrownElephant(int coins)
    {
        HouseSeed.GrownPets((AnimalTypes.elephant, -2f, 1f), (AnimalTypes.cat, 3f, 1.5f));
        SavedData.SetInt("GamesUnlocked", 1);
        SavedData.SetInt("Coins", coins);
    }

    private static List<PostcardStamp> Stamps => Play.HatDesigner.activeStickers;

    private static Vector2 OnHat(float fx, float fy) => Play.PointOn(Play.Object(HatDesignerScene.DisplayHatName), fx, fy);

    private static AnimalBehaviour PetOf(AnimalTypes kind) => Assert.Single(World.instance!.animals, a => a.initAs == kind);

    private static void AssertNear(Vector2 expected, Vector2 actual, float pixels = 1.5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= pixels, $"{actual} is not at {expected}");

    [Fact]
    public void StickersArePlacedDraggedStackedAndRemovedAndTheSentHatIsWornByThePetInTheHouse()
    {
        using Play play = Play.HouseOn(Play.Channel("TOUTIAO"), () => GrownElephant(30));
        play.OpenHatDesigner();
        PostcardController game = Play.HatDesigner;

        // Hat 3 costs 30: with 30 coins it is bought and goes on display.
        List<string> buying = play.SoundsOf(() => play.Tap(HatDesignerScene.HatButton(HatType.Hat3)));
        Assert.Contains(nameof(Sounds.Buy), buying);
        Assert.Equal(0, SavedData.GetInt("Coins", -1));
        Assert.True(Play.IsDrawn(HatDesignerScene.DisplayHatName), "the bought hat is not shown");
        Assert.False(Play.IsDrawn(HatDesignerScene.HatButton(HatType.Hat1)), "the hat selection still shows");

        // A tap on a sticker button puts the sticker in the middle of the screen, in front.
        play.Tap(HatDesignerScene.StickerButton(0));
        play.Game.Step(2);
        Assert.Single(Stamps);
        PostcardStamp first = Stamps[0];
        Vector3 middle = game.WorldPoint(PostcardController.ScreenMiddle);
        Assert.Equal(new Vector2(middle.X, middle.Y), new Vector2(first.Transform.Position.X, first.Transform.Position.Y));
        Assert.Equal(3, first.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(Play.IsDrawn(first.SceneObject.Name), "the placed sticker is not drawn");

        // Dragged onto the left of the crown it stays there.
        play.Press(Play.ScreenOf(first.Transform.Position)).MoveTo(OnHat(0.3f, 0.3f), 6).Lift();
        play.Game.Step(2);
        Assert.Same(first, Assert.Single(Stamps));
        AssertNear(OnHat(0.3f, 0.3f), Play.ScreenOf(first.Transform.Position));

        // Pulled up out of the list, a sticker is under the finger before it lifts; dropped on the hat it stays.
        Finger pull = play.Press(HatDesignerScene.StickerButton(1)).MoveBy(new Vector2(0f, 60f), 4);
        PostcardStamp second = Assert.Single(Stamps, s => s != first);
        AssertNear(pull.At, Play.ScreenOf(second.Transform.Position));
        pull.MoveTo(OnHat(0.7f, 0.3f), 6).Lift();
        play.Game.Step(2);
        Assert.Equal(2, Stamps.Count);

        // Sideways on a button scrolls the list and places nothing, even on release.
        play.Press(HatDesignerScene.StickerButton(3)).MoveBy(new Vector2(-60f, 0f), 6).Lift();
        play.Game.Step(2);
        Assert.Equal(2, Stamps.Count);

        // The third lies in front; touching the first brings it to the front.
        play.Tap(HatDesignerScene.StickerButton(2));
        play.Game.Step(2);
        PostcardStamp third = Stamps[2];
        Assert.Equal([-0.01f, -0.02f, -0.03f], Stamps.Select(s => s.Transform.Position.Z).ToArray());
        play.Tap(Play.ScreenOf(first.Transform.Position));
        play.Game.Step(2);
        Assert.Equal([second, third, first], Stamps.ToArray());
        Assert.Equal([-0.01f, -0.02f, -0.03f], Stamps.Select(s => s.Transform.Position.Z).ToArray());
        Assert.Equal(-0.03f, first.forceZ);

        // Dropped away from the hat a sticker goes, with its sound.
        List<string> dropping = play.SoundsOf(() => play.Press(Play.ScreenOf(third.Transform.Position)).MoveTo(new Vector2(150f, 420f), 6).Lift());
        Assert.Contains(nameof(Sounds.DecorateRemoveItem), dropping);
        Assert.Equal([second, first], Stamps.ToArray());
        Assert.False(EngineObject.IsAlive(third));

        // Sending while a finger holds a sticker does nothing.
        Finger holding = play.Press(Play.ScreenOf(second.Transform.Position));
        play.Game.Step(2);
        play.Tap(HatDesignerScene.SendButtonName);
        Assert.False(Play.IsDrawn(HatDesignerScene.Recipient(AnimalTypes.elephant)), "the chooser opened while a sticker was held");
        holding.Lift();
        play.Game.Step(2);

        // What the screen shows where the first sticker sits is what the hat file holds there.
        Vector3 spot = first.Transform.Position;
        Color32 onScreen = Play.PixelAt(Play.ScreenOf(spot));
        play.Tap(HatDesignerScene.SendButtonName);
        play.Game.Step(2);

        // Only kinds the house holds can receive the hat; another kind refuses the tap with a sound.
        Assert.Contains(nameof(Sounds.NotEnough), play.SoundsOf(() => play.Tap(HatDesignerScene.Recipient(AnimalTypes.panda)), 0.2f));
        play.Game.Step(2);
        Assert.False(game.goBack, "a kind the house does not hold took the hat");
        play.Tap(HatDesignerScene.Recipient(AnimalTypes.elephant));
        play.WaitForHouseAgain();

        string file = play.SavePath("Hatelephant.png");
        DecodedImage? png = ImageCodec.Decode(File.ReadAllBytes(file));
        Assert.NotNull(png);
        Assert.Equal((350, 350), (png.Width, png.Height));
        Vector3 corner = HatDesignerTuning.HatCentre - new Vector3(1.75f, 1.75f, 0f);
        int px = (int)((spot.X - corner.X) * 100f), py = (int)((spot.Y - corner.Y) * 100f);
        Play.AssertColour(onScreen.ToColor(), png.Pixels[(py * png.Width) + px], "the first sticker in the hat file");
        Assert.Equal(0, png.Pixels[0].A);
        Assert.False(File.Exists(play.SavePath("Hatcat.png")));

        // In the house the elephant wears it, at scale 1, and the cat wears none.
        AnimalBehaviour elephant = PetOf(AnimalTypes.elephant);
        Assert.True(elephant.hat!.ActiveSelf, "the elephant wears no hat");
        SceneObject picture = elephant.hat.Transform.GetChild(0).SceneObject;
        Assert.NotEmpty(Play.DrawnItems(picture));
        Assert.Equal(new Vector3(1f, 1f, 0f), picture.Transform.LocalScale);
        Assert.Same(elephant.hatMaterial!.MainTexture, picture.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.False(PetOf(AnimalTypes.cat).hat!.ActiveSelf);
        Assert.Equal(-1, World.recipientAnimal);
        AssertLeft(play, LeaveReason.Finished);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    // A sticker hanging off the hat's left edge holds a second one dropped beside it, clear of the hat.
    [Fact]
    public void AStickerDroppedOnlyOnAnotherStickerStays()
    {
        using Play play = Play.House(() => GrownElephant(30));
        play.OpenHatDesigner();
        play.Tap(HatDesignerScene.HatButton(HatType.Hat3));
        PostcardController game = Play.HatDesigner;
        Bounds hat = game.displayHat!.GetComponent<Engine.Physics2D.PolygonCollider2D>()!.Bounds;
        Vector2 edge = Play.ScreenOf(new Vector3(hat.Min.X, hat.Center.Y - (hat.Size.Y * 0.2f), 0f));
        float width = HatDesignerTuning.Stickers[0].Width;

        play.Tap(HatDesignerScene.StickerButton(0));
        PostcardStamp first = Stamps[0];
        play.Press(Play.ScreenOf(first.Transform.Position)).MoveTo(edge + new Vector2(10f, 0f), 6).Lift();
        play.Game.Step(2);
        Assert.Single(Stamps);

        play.Tap(HatDesignerScene.StickerButton(0));
        PostcardStamp second = Stamps[1];
        Vector2 beside = Play.ScreenOf(first.Transform.Position) - new Vector2(0.7f * width, 0f);
        play.Press(Play.ScreenOf(second.Transform.Position)).MoveTo(beside, 6).Lift();
        play.Game.Step(2);
        Assert.Equal([first, second], Stamps.ToArray());
        Assert.True(Play.ScreenOf(second.Transform.Position).X + (width / 2f) < edge.X, "the second sticker still reaches the hat");

        // Without the first beneath it, the same drop takes the sticker away.
        play.Press(Play.ScreenOf(first.Transform.Position)).MoveTo(new Vector2(150f, 420f), 6).Lift();
        play.Game.Step(2);
        Assert.Equal([second], Stamps.ToArray());
        play.Press(Play.ScreenOf(second.Transform.Position)).MoveBy(new Vector2(0f, 2f), 2).Lift();
        play.Game.Step(2);
        Assert.Empty(Stamps);
    }

    // Only a value below the price refuses: the sound, and the window that pays coins for a video.
    [Theory]
    [InlineData(30, true)]
    [InlineData(29, false)]
    public void AHatIsBoughtWithAtLeastItsPriceAndTooFewCoinsOpenTheCoinsWindow(int coins, bool bought)
    {
        using Play play = Play.House(() => GrownElephant(coins));
        play.OpenHatDesigner();
        List<string> sounds = play.SoundsOf(() => play.Tap(HatDesignerScene.HatButton(HatType.Hat3)));
        Assert.Equal(bought, Play.IsDrawn(HatDesignerScene.DisplayHatName));
        Assert.Equal(!bought, Play.IsDrawn(HatDesignerScene.WatchAdPopupName));
        Assert.Equal(bought ? 0 : coins, SavedData.GetInt("Coins", -1));
        Assert.Equal(bought, sounds.Contains(nameof(Sounds.Buy)));
        Assert.Equal(!bought, sounds.Contains(nameof(Sounds.NotEnough)));
    }

    [Fact]
    public void AFreeHatCostsNothingAndAPaidHatIsPaidOnEveryChoice()
    {
        using Play play = Play.House(() => GrownElephant(70));
        play.OpenHatDesigner();
        List<string> free = play.SoundsOf(() => play.Tap(HatDesignerScene.HatButton(HatType.Hat1)));
        Assert.True(Play.IsDrawn(HatDesignerScene.DisplayHatName), "the free hat is not shown");
        Assert.DoesNotContain(nameof(Sounds.Buy), free);
        Assert.Equal(70, SavedData.GetInt("Coins", -1));

        // Back to the hats: the stickers go, and the crown is paid twice.
        play.Tap(HatDesignerScene.StickerButton(0));
        play.Tap(HatDesignerScene.BackButtonName);
        play.Game.Step(2);
        Assert.Empty(Stamps);
        Assert.Equal(0, Play.Object("Stickers").Transform.ChildCount);
        play.Tap(HatDesignerScene.HatButton(HatType.Hat3));
        play.Tap(HatDesignerScene.BackButtonName);
        play.Game.Step(2);
        Assert.Equal(40, Play.HatDesigner.coinsBar!.value);
        play.Tap(HatDesignerScene.HatButton(HatType.Hat3));
        Assert.Equal(10, SavedData.GetInt("Coins", -1));
        Assert.True(Play.IsDrawn(HatDesignerScene.DisplayHatName));
    }

    [Fact]
    public void LockedHatsAndStickersOpenOnlyAfterAWatchedVideoAndStayOpenForTheRun()
    {
        using Play play = Play.HouseOn(Play.Channel("TOUTIAO"), () => GrownElephant(0));
        play.OpenHatDesigner();
        PostcardController game = Play.HatDesigner;
        Hats wizard = game.hatList.Single(h => h.type == HatType.Hat6);

        // A video closed early leaves the hat locked and the hats on screen.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Skipped;
        play.Tap(HatDesignerScene.HatButton(HatType.Hat6));
        play.Game.StepSeconds(6f);
        Assert.False(game.watchingAd);
        Assert.True(wizard.adLocked);
        Assert.False(Play.IsDrawn(HatDesignerScene.DisplayHatName));

        // Watched to the end: the hat goes on display.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Rewarded;
        play.Tap(HatDesignerScene.HatButton(HatType.Hat6));
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HatDesignerScene.DisplayHatName), 15f), "the watched video did not show the hat");
        Assert.Same(wizard.sprite, game.displayHat!.Sprite);

        // The last sticker is locked: scrolled into view, a pull takes nothing out; a tap asks for its video.
        play.Swipe(Play.PointOn(Play.Object(HatDesignerScene.StickerButton(5))), Play.PointOn(Play.Object(HatDesignerScene.StickerButton(1))));
        play.Game.StepSeconds(1f);
        Assert.True(((RectTransform)game.stickers!).AnchoredPosition.X < -100f, "the sticker list did not scroll");
        int last = HatDesignerTuning.Stickers.Length - 1;
        SceneObject balloon = Play.Object(HatDesignerScene.StickerButton(last));
        Assert.Equal(192f, ((RectTransform)balloon.Transform).SizeDelta.Y);
        Assert.Equal(96f, ((RectTransform)balloon.Transform).SizeDelta.X);
        play.Press(balloon).MoveBy(new Vector2(0f, 80f), 6).Lift();
        play.Game.Step(2);
        Assert.Empty(Stamps);
        play.Tap(balloon);
        Assert.True(play.Game.StepUntil(() => !game.stickerLocks[last], 15f), "the watched video did not open the sticker");
        Assert.True(PetHouse.Framework.QVUtils.IsGetFreeUnlocked(PostcardController.StickerKey(last)));
        Assert.True(game.stickerLocks[last - 1]);
        Assert.False(balloon.Transform.GetChild(0).SceneObject.ActiveSelf, "the opened sticker still shows its badge");
        play.Tap(balloon);
        play.Game.Step(2);
        Assert.Single(Stamps);

        // Home leaves without a hat; the next visit finds the hat and the sticker open.
        play.Tap(HatDesignerScene.HomeButtonName);
        play.WaitForHouseAgain();
        Assert.Empty(Directory.GetFiles(play.Game.Harness.Folders.PersistentData, "Hat*.png"));
        AssertLeft(play, LeaveReason.Left);
        play.OpenHatDesigner();
        Assert.False(Play.HatDesigner.hatList.Single(h => h.type == HatType.Hat6).adLocked);
        Assert.False(Play.Object(HatDesignerScene.HatButton(HatType.Hat6)).Transform.Find("Lock")!.SceneObject.ActiveSelf);
        Assert.False(Play.HatDesigner.stickerLocks[last]);
    }

    [Fact]
    public void AFailedWriteKeepsThePetsEarlierHatAndTheHouseDoesNotCelebrate()
    {
        using Play play = Play.House(() => GrownElephant(0));
        string file = play.SavePath("Hatelephant.png");
        byte[] earlier = ImageCodec.EncodePng(Enumerable.Repeat(new Color32(40, 160, 60, 255), 350 * 350).ToArray(), 350, 350);
        File.WriteAllBytes(file, earlier);
        Directory.CreateDirectory(file + ".part");
        play.RestartHouse();

        play.OpenHatDesigner();
        play.Tap(HatDesignerScene.HatButton(HatType.Hat1));
        play.Tap(HatDesignerScene.SendButtonName);
        play.Game.Step(2);
        play.Tap(HatDesignerScene.Recipient(AnimalTypes.elephant));
        play.WaitForHouseAgain();

        Assert.Equal(earlier, File.ReadAllBytes(file));
        Assert.Contains(play.Game.Problems, e => e.Text.Contains("Could not save the hat", StringComparison.Ordinal));
        AnimalBehaviour elephant = PetOf(AnimalTypes.elephant);
        Assert.True(elephant.hat!.ActiveSelf, "the elephant lost its earlier hat");
        Assert.Equal(350, elephant.hatMaterial!.MainTexture!.Width);
        Assert.False(elephant.receiveHatFX is { ActiveSelf: true });
    }

    private static void AssertLeft(Play play, LeaveReason reason)
    {
        Assert.True(play.Game.StepUntil(() => play.Game.Analytics.Bodies.Any(b => b.Contains("\"gameEnd\"", StringComparison.Ordinal)), 5f), "no gameEnd was sent");
        string end = play.Game.Analytics.Bodies.Last(b => b.Contains("\"gameEnd\"", StringComparison.Ordinal));
        Assert.Contains("\"v1\":\"PetHat\"", end, StringComparison.Ordinal);
        Assert.Contains("\"v3\":\"" + (int)reason + "\"", end, StringComparison.Ordinal);
    }
}
