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
    // Every row is a case, so a new game is held to these rules without joining a table.
    public static TheoryData<string> Games => [.. MinigameCatalogue.All.Select(g => g.Name)];

    [Theory]
    [MemberData(nameof(Games))]
    public void EachGameKeepsItsFixedNumbers(string name)
    {
        MinigameEntry game = Assert.Single(MinigameCatalogue.All, g => g.Name == name);

        // Each number is a value its enum names, where the enum numbers it for good (a bare cast is no game's).
        Assert.True(Enum.IsDefined(game.Scene) && Enum.IsDefined(game.Slot) && Enum.IsDefined(game.Music) && Enum.IsDefined(game.Video), name + " names a number its enums do not");
        Assert.True(game.Input is null || Enum.IsDefined(game.Input.Value), name + " names an input kind GameType does not");

        // The games list shows the rows in slot order, so the cards stand where the saved slots say.
        Assert.Equal(MinigameCatalogue.All.ToList().IndexOf(game), (int)game.Slot);

        // The scene, and the music where the game has its own, are this game's and not a neighbour's.
        Assert.Equal(name, game.Scene.ToString(), ignoreCase: true);
        Assert.True(game.Music == Track.Track1 || game.Music.ToString() == name, name + " plays " + game.Music);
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
