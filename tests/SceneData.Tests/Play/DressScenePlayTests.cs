using Engine.Core;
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
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("Item_VorlixBox_claimed", 1);
            Preferences.SetString("NpcState_wumbi", "Human");
            Preferences.SetString("wirtedress_wumbi", "#dress_wumbi_p001_dress");
            Preferences.SetString("dress_wumbi_p001_dress", "7");
            Preferences.Save();
        });
        play.Game.StepSeconds(1.5f);
        play.Tap(World.instance!.npc!);
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("P001Scene") is not null, 5f), "the dress-up scene did not open");
        play.Game.StepSeconds(2.5f);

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
        play.Tap(World.instance!.npc!);
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("P001Scene") is not null, 5f), "the dress-up scene did not open");

        // With no saved form the mermaid opens; the menu slides in and shows the tails.
        play.Game.StepSeconds(3f);
        SceneObject mermaid = Play.Object(ModelBase.kModelWumbiM);
        Assert.True(Play.IsDrawn("p001_tail_1"), "the tails are not in the items bar");

        play.Tap("p001_hair");
        play.Game.StepSeconds(1f);
        play.Tap("p001_hair_1");
        play.Game.StepSeconds(0.5f);
        Assert.Equal("09", mermaid.GetComponent<Model>()!.getSkeletonAnimation()!.Skeleton!.Skin!.Name);
        Assert.True(Play.IsDrawn(DressScene.NextButton), "next did not show after a change");

        // A dress pulled sideways out of the bar and let go on the mermaid puts the human in it.
        play.Tap("p001_dress");
        play.Game.StepSeconds(1f);
        Finger pull = play.Press("p001_dress_1");
        pull.MoveBy(new System.Numerics.Vector2(-80f, 0f), 4).MoveTo(Play.PointOn(mermaid)).Lift();
        play.Game.StepSeconds(0.5f);
        SceneObject human = Play.Object(ModelBase.kModelWumbi);
        Assert.False(Play.IsDrawn(ModelBase.kModelWumbiM));
        Assert.Contains(Play.DrawnItems(human), v => v.Item.Texture?.Name == "cloth001_dress1");

        play.Tap(DressScene.NextButton);
        Assert.True(play.Game.StepUntil(() => World.instance is not null && SceneObject.Find("P001Scene") is null, 8f), "next did not lead home");
        Assert.Equal("Human", Preferences.GetString("NpcState_wumbi"));
        Assert.Equal("1", Preferences.GetString("dress_wumbi_p001_dress"));
        Assert.Equal("1", Preferences.GetString("dress_wumbi_m_p001_hair"));
        play.Game.StepSeconds(2f);
        SceneObject friend = World.instance!.npc!;
        Assert.Equal(ModelBase.kModelWumbi, friend.Name);
        Assert.Contains(Play.DrawnItems(friend), v => v.Item.Texture?.Name == "cloth001_dress1");
        Assert.Empty(play.Game.Problems);
    }

    [Fact]
    public void AVideoLockedHairStaysLockedAfterASkippedVideoAndIsWornAfterAWatchedOne()
    {
        using Play play = Play.House(() => SavedData.SetInt("Item_VorlixBox_claimed", 1));
        play.Game.StepSeconds(1.5f);
        play.Tap(World.instance!.npc!);
        Assert.True(play.Game.StepUntil(() => SceneObject.Find("P001Scene") is not null, 5f), "the dress-up scene did not open");
        play.Game.StepSeconds(3f);
        play.Tap("p001_hair");
        play.Game.StepSeconds(1f);
        Model mermaid = Play.Object(ModelBase.kModelWumbiM).GetComponent<Model>()!;
        ScrollItemUtil locked = Play.Object("p001_hair_2").GetComponent<ScrollItemUtil>()!;
        Assert.Equal(eItemState.eItemNeedGetfree, locked.getItemState());
        Assert.True(Play.IsDrawn("tryfree@en"), "the video badge is not shown");

        // The stand-in device: the child closes the video before its end.
        Platform.Android.AndroidLayer.Current.Settings.RewardedVideoOutcome = Platform.Android.RewardedVideoOutcome.Skipped;
        play.Tap("p001_hair_2");
        play.Game.StepSeconds(5f);
        Assert.Equal(eItemState.eItemNeedGetfree, locked.getItemState());
        Assert.NotEqual("02", mermaid.getSkeletonAnimation()!.Skeleton!.Skin!.Name);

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
}
