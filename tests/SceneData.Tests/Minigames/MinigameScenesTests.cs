using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Minigames.HatDesigner;
using SceneData.Content;
using SceneData.Minigames;
using SceneData.Minigames.HatDesigner;
using Xunit;

namespace SceneData.Tests.Minigames;

/// <summary>The shipped scenes, the games list and the packed music as they follow the mini-game rows.</summary>
public sealed class MinigameScenesTests
{
    [Fact]
    public void EachRowHasOneSceneRegisteredUnderItsNumber()
    {
        using var game = new GameRun();
        Assert.Equal(MinigameCatalogue.All, MinigameScenes.All.Select(s => s.Game));
        foreach (MinigameScene scene in MinigameScenes.All)
        {
            Assert.Equal(scene.Name, SceneManager.SceneNameOf((int)scene.Game.Scene));
        }

        Assert.Equal(MinigameScenes.All.Count, MinigameScenes.All.Select(s => s.Unlock).Distinct().Count());
    }

    [Fact]
    public void EachGameWithItsOwnTrackHasItsMusicPacked()
    {
        using var game = new GameRun();
        foreach (MinigameEntry row in MinigameCatalogue.All)
        {
            string[] music = PackedContent.MusicOf(row.Music);
            Assert.True((row.Music == Track.Track1) == (music.Length == 0), row.Name + " and its track " + row.Music);
            Assert.All(music, name => Assert.NotNull(PackedResources.Load<AudioClip>(PackedContent.AudioFolder + name)));
        }
    }

    // What the designer paints ahead, as the house fades out towards it, is the art its build
    // shows: under another key the build would paint it again, in the frame that shows the scene.
    [Fact]
    public void TheHatDesignerShowsTheArtPaintedAheadOfIt()
    {
        using var game = new GameRun();
        SceneManager.PrepareAhead((int)Scenes.PostCard);
        int paintedBefore = new Texture2D(1, 1, "mark").InstanceId;
        game.Harness.LoadScene(HatDesignerScene.Name);
        game.Step();

        PostcardController designer = Assert.IsType<PostcardController>(PostcardController.instance);
        List<PostcardRecipient> recipients = SceneObject.FindObjectsOfType<PostcardRecipient>(includeInactive: true);
        Assert.NotEmpty(recipients);
        Sprite[] shown =
        [
            .. designer.hatList.Select(h => h.sprite!),
            .. designer.stickerSprites,
            .. recipients.Select(r => r.img!.Sprite!),
            .. recipients.Select(r => r.spriteAdult!),
        ];
        Assert.All(shown, s => Assert.True(s.InstanceId < paintedBefore, s.Name + " was painted as the scene was built"));
    }
}
