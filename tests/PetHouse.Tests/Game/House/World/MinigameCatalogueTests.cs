using System.Reflection;
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House;

/// <summary>The mini-game rows against the numbered names other parts of the game and stored files rely on.</summary>
public sealed class MinigameCatalogueTests
{
    // Scene number, games-list slot and music number of each game, as the build, the saved flags and the music player know them.
    public static TheoryData<string, int, int, int> FixedNumbers => new()
    {
        { "Jumper", 2, 0, 3 },
        { "Drawing", 3, 1, 0 },
        { "Basketball", 4, 2, 1 },
        { "Postcard", 5, 3, 0 },
        { "Football", 6, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(FixedNumbers))]
    public void EachGameKeepsItsFixedNumbers(string name, int scene, int slot, int music)
    {
        MinigameEntry game = Assert.Single(MinigameCatalogue.All, g => g.Name == name);
        Assert.Equal(scene, (int)game.Scene);
        Assert.Equal(slot, (int)game.Slot);
        Assert.Equal(music, (int)game.Music);
    }

    [Fact]
    public void EveryGameSlotAndGameSceneHasExactlyOneRow()
    {
        Assert.Equal(Enum.GetValues<GamesList>().Order(), MinigameCatalogue.All.Select(g => g.Slot).Order());

        Scenes[] notGames = [Scenes.QuoxabeeIntro, Scenes.Game, Scenes.Vorlix];
        Assert.Equal(Enum.GetValues<Scenes>().Except(notGames).Order(), MinigameCatalogue.All.Select(g => g.Scene).Order());

        // Each game's own input kind and video purpose belong to that game alone.
        GameType[] inputs = [.. MinigameCatalogue.All.Select(g => g.Input).OfType<GameType>()];
        Assert.Equal(Enum.GetValues<GameType>().Except([GameType.MainMap]).Order(), inputs.Order());
        Assert.Equal(MinigameCatalogue.All.Count, MinigameCatalogue.All.Select(g => g.Video).Distinct().Count());
        Assert.DoesNotContain(MinigameCatalogue.All, g => g.Video is GetFreeType.None or GetFreeType.GetCoin or GetFreeType.SkipHatching or GetFreeType.Wumbi);
        Assert.DoesNotContain(MinigameCatalogue.All, g => g.Music is Track.None or Track.BasketballOther01 or Track.BasketballOther02);

        // The house shows each return reward for one game only, or it would run twice.
        MinigameReward[] rewards = [.. MinigameCatalogue.All.Select(g => g.Reward).Where(r => r != MinigameReward.None)];
        Assert.Equal(rewards.Distinct().Order(), rewards.Order());
        Assert.Equal(Enum.GetValues<MinigameReward>().Except([MinigameReward.None]).Order(), rewards.Order());

        // Each reward the game leaves under a key of its own, which the house clears once shown.
        Assert.All(MinigameCatalogue.All, g => Assert.Equal(g.Reward == MinigameReward.None, g.RewardKey is null));
        string[] rewardKeys = [.. MinigameCatalogue.All.Select(g => g.RewardKey).OfType<string>()];
        Assert.Equal(rewardKeys.Length, rewardKeys.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void EachGameStartsThroughAHouseMessageHandler()
    {
        foreach (MinigameEntry game in MinigameCatalogue.All)
        {
            MethodInfo? play = typeof(PetHouse.Game.House.World).GetMethod(game.Play, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            Assert.True(play?.GetCustomAttribute<MessageHandlerAttribute>() is not null, game.Name + " has no message handler " + game.Play);
        }

        Assert.Equal(MinigameCatalogue.All.Count, MinigameCatalogue.All.Select(g => g.Play).Distinct().Count());
    }
}
