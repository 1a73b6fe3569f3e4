using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using Quoxabee;

namespace PetHouse.Game.House;

/// <summary>What the house shows when the child comes back from a game.</summary>
public enum MinigameReward
{
    /// <summary>Nothing of its own.</summary>
    None,

    /// <summary>The trophy shelf scrolls into view with the new trophy.</summary>
    Trophy,

    /// <summary>The football trophy scrolls into view and pays the win's coins.</summary>
    FootballTrophy,

    /// <summary>The new painting on the wall scrolls into view and pays the colouring coins.</summary>
    Painting,
}

/// <summary>
/// One mini-game as the rest of the game knows it: its scene number, its slot in the games list, the
/// input manager's kind (none where the scene routes no touches), the music it switches to, what its
/// reward video is for, the house operation that starts it, what the house shows on return and the
/// save key the game leaves that reward under (null for none).
/// </summary>
public sealed record MinigameEntry(Scenes Scene, GamesList Slot, GameType? Input, Track Music, GetFreeType Video, string Play, MinigameReward Reward, string? RewardKey)
{
    /// <summary>The game's name, as the games list and its saved "_isPlayed" flag spell it.</summary>
    public string Name => Slot.ToString();
}

/// <summary>The mini-games the house offers, one row each, in games-list order.</summary>
public static class MinigameCatalogue
{
    public static readonly MinigameEntry Jumper = new(Scenes.Jumper, GamesList.Jumper, null, Track.Jumper, GetFreeType.Jump, nameof(World.PlayJumperV2), MinigameReward.None, null);
    public static readonly MinigameEntry Drawing = new(Scenes.Drawing, GamesList.Drawing, null, Track.Track1, GetFreeType.UnlockPicture, nameof(World.PlayDrawing), MinigameReward.Painting, SaveKeys.CoinsFromPainting);
    public static readonly MinigameEntry Basketball = new(Scenes.Basketball, GamesList.Basketball, GameType.Basketball, Track.Basketball, GetFreeType.Basketball, nameof(World.PlayBasketball), MinigameReward.Trophy, SaveKeys.ScrollToTrophy);
    public static readonly MinigameEntry Postcard = new(Scenes.PostCard, GamesList.Postcard, GameType.HatDecoration, Track.Track1, GetFreeType.PetHat, nameof(World.PlayPostcard), MinigameReward.None, null);
    public static readonly MinigameEntry Football = new(Scenes.Football, GamesList.Football, null, Track.Football, GetFreeType.Football, nameof(World.PlayFootball), MinigameReward.FootballTrophy, SaveKeys.ScrollToFootballTrophy);

    public static readonly IReadOnlyList<MinigameEntry> All = [Jumper, Drawing, Basketball, Postcard, Football];

    /// <summary>The row of the game in games-list slot <paramref name="slot"/>, or null for none.</summary>
    public static MinigameEntry? Of(GamesList slot) => All.FirstOrDefault(e => e.Slot == slot);
}
