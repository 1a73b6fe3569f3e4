using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.Dressup.Config;
using Engine.Rendering;
using Engine.Storage;
using PetHouse.Game.Dressup;
using PetHouse.Game.Dressup.Scene;
using PetHouse.Game.House;
using PetHouse.Services;
using Quoxabee;
using SceneData.Art;
using SceneData.Dressup;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>From the house character into the dress-up scene and back by the home button, which asks first.</summary>
public sealed class DressScenePlayTests
{
    [Fact]
    public void TheHouseCharacterOpensDressUpInTheSavedFormAndHomeLeavesOnlyAfterYesWithNothingSaved()
    {
        using Play play = Play.House(() => HouseSeed.FriendInDress("7"));
        play.OpenDressUp();

        // The human stands there in the saved dress; the mermaid waits unseen, and next waits for a change.
        SceneObject human = Play.Object(ModelBase.kModelWumbi);
        VisibleItem dress = Assert.Single(Play.DrawnItems(human), v => v.Item.Texture?.Name == "cloth011_dress1");
        Assert.Equal(DollColours.Cloth("p001_dress", 11), Play.PixelAt(dress.ScreenRect.Center));
        Assert.False(Play.IsDrawn(ModelBase.kModelWumbiM));
        Assert.False(Play.IsDrawn(DressScene.NextButton));
        Assert.Equal(P001Scene.GameName, KSUtils.Instance!.minigameName);

        // Home asks; "no" keeps the child here.
        play.Tap(DressScene.HomeButton);
        play.Game.StepSeconds(0.7f);
        Assert.True(Play.IsDrawn("content"), "home did not ask");
        play.Tap("no");
        play.Game.StepSeconds(0.8f);
        Assert.Null(SceneObject.Find("leave(Clone)"));
        Assert.False(Play.IsDrawn("content"));
        Assert.NotNull(SceneObject.Find("P001Scene"));

        // "yes" fades out and goes back to the house, saving nothing.
        play.Tap(DressScene.HomeButton);
        play.Game.StepSeconds(0.7f);
        play.Tap("yes");
        Assert.True(play.Game.StepUntil(() => World.instance is not null && SceneObject.Find("P001Scene") is null, 6f), "yes did not lead home");
        Assert.Equal("#dress_wumbi_p001_dress", Preferences.GetString("wirtedress_wumbi"));
        Assert.NotEqual(1, SavedData.GetInt("Return_from_Vorlix", 0));
        Assert.Empty(play.Game.Problems);
    }

    [Fact]
    public void ATappedHairAndADressDraggedOntoTheMermaidDressTheDollsAndNextTakesTheOutfitHome()
    {
        using Play play = Play.House(() => SavedData.SetInt("Item_VorlixBox_claimed", 1));
        play.Game.StepSeconds(1.5f);

        // With no saved form the mermaid opens; the menu slides in and shows the tails.
        OpenFromTheHouse(play);
        SceneObject mermaid = Play.Object(ModelBase.kModelWumbiM);

        play.Tap("p001_hair");
        play.Game.StepSeconds(CategoryOpenSeconds);
        play.Tap("p001_hair_1");
        play.Game.StepSeconds(0.5f);
        Assert.Equal("09", mermaid.GetComponent<Model>()!.getSkeletonAnimation()!.Skeleton!.Skin!.Name);

        // Item taps have no debounce: one right after the other still dresses.
        play.Tap("p001_hair_4");
        play.Tap("p001_hair_1");
        play.Game.StepSeconds(0.2f);
        Assert.Equal("09", mermaid.GetComponent<Model>()!.getSkeletonAnimation()!.Skeleton!.Skin!.Name);
        Assert.True(Play.Object("p001_hair_1").GetComponent<ScrollItemUtil>()!.isSelected());
        Assert.True(Play.IsDrawn(DressScene.NextButton), "next did not show after a change");

        // A dress pulled sideways out of the bar and let go on the mermaid puts the human in it.
        play.Tap("p001_dress");
        play.Game.StepSeconds(CategoryOpenSeconds);
        Finger pull = play.Press("p001_dress_1");
        pull.MoveBy(new System.Numerics.Vector2(-80f, 0f), 4).MoveTo(Play.PointOn(mermaid)).Lift();
        play.Game.StepSeconds(0.5f);
        SceneObject human = Play.Object(ModelBase.kModelWumbi);
        Assert.False(Play.IsDrawn(ModelBase.kModelWumbiM));
        Assert.Contains(Play.DrawnItems(human), v => v.Item.Texture?.Name == "cloth001_dress1");

        // Next: the menu slides away, the human shows off to the finish sparkle, and then the house.
        List<string> show = play.SoundsOf(() => play.Tap(DressScene.NextButton), 0.2f);
        Assert.Contains("P001_008", show);
        Assert.True(Play.IsDrawn("p001_finish"), "no finish sparkle");
        Assert.False(Play.IsDrawn(DressScene.NextButton));
        play.Game.StepSeconds(0.6f);
        Assert.False(Play.IsDrawn("p001_dress"), "the menu stayed for the show");
        Assert.StartsWith("aniShow0", human.GetComponent<Model>()!.getSkeletonAnimation()!.AnimationState!.GetCurrent(0)?.Animation.Name, StringComparison.Ordinal);
        Assert.NotEqual(1, SavedData.GetInt("Return_from_Vorlix", 0));
        Assert.True(play.Game.StepUntil(() => World.instance is not null && SceneObject.Find("P001Scene") is null, 8f), "next did not lead home");
        Assert.Equal("Human", Preferences.GetString("NpcState_wumbi"));
        Assert.Equal("1", Preferences.GetString("dress_wumbi_p001_dress"));
        Assert.Equal("1", Preferences.GetString("dress_wumbi_m_p001_hair"));
        Assert.Equal(1, SavedData.GetInt("Return_from_Vorlix", 0));
        play.Game.StepSeconds(2f);

        // The house turned its camera to the character, who wears the outfit.
        SceneObject friend = World.instance!.npc!;
        Assert.Equal(ModelBase.kModelWumbi, friend.Name);
        Assert.Contains(Play.DrawnItems(friend), v => v.Item.Texture?.Name == "cloth001_dress1");
        Assert.Empty(play.Game.Problems);
    }

    [Fact]
    public void AVideoLockedHairStaysLockedAfterASkippedVideoAndIsWornAfterAWatchedOne()
    {
        using Play play = DressUpWithTheHairsOpen();
        Model mermaid = Play.Object(ModelBase.kModelWumbiM).GetComponent<Model>()!;
        ScrollItemUtil locked = Play.Object("p001_hair_2").GetComponent<ScrollItemUtil>()!;
        Assert.Equal(eItemState.eItemNeedGetfree, locked.getItemState());
        Assert.True(Play.IsDrawn("tryfree@en"), "the video badge is not shown");

        // The stand-in device: the child closes the video before its end, or the video fails.
        foreach (Platform.Android.RewardedVideoOutcome outcome in new[] { Platform.Android.RewardedVideoOutcome.Skipped, Platform.Android.RewardedVideoOutcome.Failed })
        {
            Platform.Android.AndroidLayer.Current.Settings.RewardedVideoOutcome = outcome;
            play.Tap("p001_hair_2");
            play.Game.StepSeconds(5f);
            Assert.Equal(eItemState.eItemNeedGetfree, locked.getItemState());
            Assert.NotEqual("02", mermaid.getSkeletonAnimation()!.Skeleton!.Skin!.Name);
        }

        // Watched to the end: the cell frees itself, is tapped again and the hair goes on.
        Platform.Android.AndroidLayer.Current.Settings.RewardedVideoOutcome = Platform.Android.RewardedVideoOutcome.Rewarded;
        play.Tap("p001_hair_2");
        Assert.True(play.Game.StepUntil(() => locked.getItemState() == eItemState.eItemEnable, 8f), "the watched video freed nothing");
        play.Game.StepSeconds(0.5f);
        Assert.Equal("02", mermaid.getSkeletonAnimation()!.Skeleton!.Skin!.Name);
        Assert.True(locked.isSelected());
        Assert.True(DQGameManager.isGetFreePlayedParticles("p001_hair_2"));
        Assert.Empty(play.Game.Problems);
    }

    [Fact]
    public void TheBarsShowOnceARunThatTheyScrollAndTheBackButtonSlidesTheMenuAsideAndBack()
    {
        using Play play = Play.House(() => SavedData.SetInt("Item_VorlixBox_claimed", 1));
        play.Game.StepSeconds(1.5f);
        play.Tap(World.instance!.npc!);
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("P001Scene") is not null, 5f), "the dress-up scene did not open");

        // The first visit of the run: the category bar comes in showing its end, then glides to its top.
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn("p001_neck") && !Play.IsDrawn("p001_hair"), 3f), "the category bar did not come in at its end");
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn("p001_hair") && !Play.IsDrawn("p001_neck"), 3f), "the category bar did not glide to its top");

        // The tails open by themselves, their list too from its end up to its first cell.
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn("p001_tail_32"), 4f), "the tails' list did not open at its end");
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn("p001_tail_1") && !Play.IsDrawn("p001_tail_32"), 3f), "the tails' list did not glide to its top");

        // The back button slides the menu aside, keeping itself on the screen, and brings it back.
        ScrollBaseLayer menu = SceneObject.Find("ScrollUI(Clone)")!.GetComponent<ScrollBaseLayer>()!;
        Assert.Equal("down", menu.CloseImageName);
        play.Tap(ScrollBaseLayer.BackButtonName);
        play.Tap(ScrollBaseLayer.BackButtonName);
        play.Game.StepSeconds(0.8f);
        Assert.Equal("open", menu.CloseImageName);
        Assert.False(Play.IsDrawn("p001_hair"), "the category bar is still on the screen");
        Assert.True(Play.IsWhollyOnScreen(Play.Object(ScrollBaseLayer.BackButtonName)), "the back button left the screen");
        play.Tap(ScrollBaseLayer.BackButtonName);
        play.Game.StepSeconds(0.8f);
        Assert.Equal("down", menu.CloseImageName);
        Assert.True(Play.IsDrawn("p001_hair"), "the menu did not come back");

        // The second visit: both bars open at their tops without a demonstration.
        play.Tap(DressScene.HomeButton);
        play.Game.StepSeconds(0.7f);
        play.Tap("yes");
        Assert.True(play.Game.StepUntil(() => World.instance is not null && SceneObject.Find("P001Scene") is null, 6f), "yes did not lead home");
        play.Game.StepSeconds(1f);
        play.Tap(World.instance!.npc!);
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("P001Scene") is not null, 5f), "the dress-up scene did not open again");
        bool sawAnEnd = false;
        Assert.True(play.Game.StepUntil(() =>
        {
            sawAnEnd |= Play.IsDrawn("p001_neck") || Play.IsDrawn("p001_tail_32");
            return Play.IsDrawn("p001_tail_1") && SceneObject.Find("ScrollUI(Clone)") is { } again
                && !Tween.IsTweening(again.GetComponent<ScrollBaseLayer>()!.m_itemsBar!.Transform);
        }, 6f), "the tails did not open on the second visit");
        play.Game.StepSeconds(1f);
        Assert.False(sawAnEnd, "a bar showed its end again");
        Assert.True(Play.IsDrawn("p001_tail_1"));
        Assert.Empty(play.Game.Problems);
    }

    [Fact]
    public void AVideoLockedCategoryOpensAfterAWatchedVideoWithItsItemsFreeAndStaysOpenForTheRun()
    {
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("Item_VorlixBox_claimed", 1);
            ScrollCategoryConfig wings = ScrollCategoryConfig.Tem("p001_wing")!;
            (wings.getType, wings.getTypeValue) = (1, "p001_wing#1");
        });
        play.Game.StepSeconds(1.5f);
        OpenFromTheHouse(play);
        ScrollItemUtil wing = Play.Object("p001_wing").GetComponent<ScrollItemUtil>()!;
        Assert.Equal(eItemState.eItemNeedGetfree, wing.getItemState());
        Assert.True(Play.DrawnItems(Play.Object("p001_wing")).Exists(v => BadgeOf(v.Source)), "the wings show no video badge");

        // A skipped video leaves the wings locked and the tails open.
        Platform.Android.AndroidLayer.Current.Settings.RewardedVideoOutcome = Platform.Android.RewardedVideoOutcome.Skipped;
        play.Tap("p001_wing");
        play.Game.StepSeconds(5f);
        Assert.Equal(eItemState.eItemNeedGetfree, wing.getItemState());
        Assert.True(Play.IsDrawn("p001_tail_1"), "a skipped video changed the items bar");
        Assert.Null(SceneObject.Find("p001_wing_1"));

        // Watched to the end: the cell frees itself with the unlock sound and effect and opens the wings,
        // whose own video items now start free.
        Platform.Android.AndroidLayer.Current.Settings.RewardedVideoOutcome = Platform.Android.RewardedVideoOutcome.Rewarded;
        List<string> sounds = play.SoundsOf(() =>
        {
            play.Tap("p001_wing");
            Assert.True(play.Game.StepUntil(() => wing.getItemState() == eItemState.eItemEnable, 8f), "the watched video freed nothing");
        }, 0.1f);
        Assert.Contains("Common_011", sounds);
        Assert.NotNull(QVUtils.FindGameObjectByNameInAllChildren(wing.SceneObject, "unlock(Clone)"));
        Assert.False(Play.DrawnItems(Play.Object("p001_wing")).Exists(v => BadgeOf(v.Source)), "the freed wings still show the video badge");
        play.Game.StepSeconds(CategoryOpenSeconds);
        Assert.True(Play.IsDrawn("p001_wing_1"), "the freed wings did not open");
        ScrollItemUtil lockedBefore = Play.Object("p001_wing_2").GetComponent<ScrollItemUtil>()!;
        Assert.Equal(eItemState.eItemEnable, lockedBefore.getItemState());
        play.Tap("p001_wing_2");
        play.Game.StepSeconds(0.5f);
        Assert.True(lockedBefore.isSelected());

        // Back in the house and in again: the wings are open, without a second celebration.
        play.Tap(DressScene.HomeButton);
        play.Game.StepSeconds(0.7f);
        play.Tap("yes");
        Assert.True(play.Game.StepUntil(() => World.instance is not null && SceneObject.Find("P001Scene") is null, 6f), "yes did not lead home");
        play.Game.StepSeconds(1f);
        List<string> again = play.SoundsOf(() => OpenFromTheHouse(play), 0.1f);
        Assert.Equal(eItemState.eItemEnable, Play.Object("p001_wing").GetComponent<ScrollItemUtil>()!.getItemState());
        Assert.DoesNotContain("Common_011", again);
        Assert.Null(QVUtils.FindGameObjectByNameInAllChildren(Play.Object("p001_wing"), "unlock(Clone)"));
        Assert.Empty(play.Game.Problems);
    }

    [Fact]
    public void NextStepsAboveTheBottomBannerAndBackWhenItGoesWhileHomeMovesOnlyForATopBanner()
    {
        using Play play = DressUpWithTheHairsOpen();
        play.Tap("p001_hair_1");
        play.Game.StepSeconds(0.3f);
        var next = (RectTransform)Play.Object(DressScene.NextButton).Transform;
        var home = (RectTransform)Play.Object(DressScene.HomeButton).Transform;
        float banner = PetHouse.Game.House.Common.GetAdsRealSize().Y;
        Assert.True(banner > 0f && PetHouse.Game.House.Common.IsAdsReallyVisible(), "the scene shows no bottom banner");
        (float Next, float Home) laid = (80f, -70f);
        Assert.Equal((laid.Next + banner, laid.Home), (next.AnchoredPosition.Y, home.AnchoredPosition.Y));

        // The banner goes: next is back on its place within 0.2 s.
        QVUtils.HideAds();
        play.Game.StepSeconds(0.25f);
        Assert.Equal((laid.Next, laid.Home), (next.AnchoredPosition.Y, home.AnchoredPosition.Y));

        // A top banner moves home down out of its way and leaves next alone.
        PetHouse.Game.House.Common.ShowAds(PetHouse.Game.House.Common.AdsPosition.Top);
        play.Game.StepSeconds(0.25f);
        Assert.Equal((laid.Next, laid.Home - banner), (next.AnchoredPosition.Y, home.AnchoredPosition.Y));
    }

    /// <summary>A category tap collapses the items bar, rebuilds it, grows it back and shows the list's first scroll.</summary>
    /// <summary>Each moment of the dressing room plays the sound its scene names, from the opening to the finished outfit.</summary>
    [Fact]
    public void DressUpIsHeardFromItsOpeningToTheFinishedOutfit()
    {
        using Play play = Play.House(() => SavedData.SetInt("Item_VorlixBox_claimed", 1));

        // No interstitial on the way in: one would hush the opening (the game is silent under an ad).
        Platform.Android.AndroidLayer.Current.Settings.InterstitialReady = false;
        play.Game.StepSeconds(1.5f);
        int mark = Play.SoundMark();
        OpenFromTheHouse(play);
        List<string> opening = Play.SoundsSince(mark);
        foreach (string clip in new[] { "BGM_001", "Common_005", "Common_028", "Common_019" })
        {
            Assert.Contains(clip, opening); // music, the menu sliding in, the room's greeting, the tails opened
        }

        Assert.Contains("Common_019", play.SoundsOf(() => play.Tap("p001_hair"), CategoryOpenSeconds));

        // A cloth put on: the pick, and the sparkle where it goes.
        List<string> worn = play.SoundsOf(() => play.Tap("p001_hair_1"), 0.5f);
        Assert.Contains("Common_019", worn);
        Assert.Contains("P001_007", worn);

        List<string> finish = play.SoundsOf(() => play.Tap(DressScene.NextButton), 0.2f);
        Assert.Contains("button", finish);
        Assert.Contains("P001_001", finish); // the doll speaks
        Assert.Contains("P001_008", finish);
    }

    private const float CategoryOpenSeconds = 1.3f;

    /// <summary>The house, then dress-up from the house character, with the hair list open.</summary>
    private static Play DressUpWithTheHairsOpen()
    {
        Play play = Play.House(() => SavedData.SetInt("Item_VorlixBox_claimed", 1));
        play.Game.StepSeconds(1.5f);
        OpenFromTheHouse(play);
        play.Tap("p001_hair");
        play.Game.StepSeconds(CategoryOpenSeconds);
        return play;
    }

    /// <summary>Taps the house character and waits until the menu has opened the tails by itself.</summary>
    private static void OpenFromTheHouse(Play play)
    {
        play.Tap(World.instance!.npc!);
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("P001Scene") is not null, 5f), "the dress-up scene did not open");
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn("p001_tail_1"), 6f), "the tails are not in the items bar");
        play.Game.StepSeconds(0.6f);
    }

    private static bool BadgeOf(EngineObject? source) =>
        source is Component c && c.SceneObject.Name.StartsWith(ScrollItemUtil.GetFreeBadge, StringComparison.Ordinal);
}
