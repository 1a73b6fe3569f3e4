using Engine.Audio;
using Engine.Resources;
using Engine.Scenes;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Audio;
using SceneData.Content;
using SceneData.Minigames;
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
}
