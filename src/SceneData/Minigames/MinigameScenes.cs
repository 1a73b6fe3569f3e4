using Engine.Scenes;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using SceneData.Art;
using SceneData.Minigames.Basketball;
using SceneData.Minigames.Colouring;
using SceneData.Minigames.Football;
using SceneData.Minigames.HatDesigner;
using SceneData.Minigames.Jumper;

namespace SceneData.Minigames;

/// <summary>
/// A catalogue row with what the shipped scenes add to it: the scene's name and builder, the grown
/// pet kind that unlocks the game in the games list, the card picture drawn for it there, and what
/// the scene can have painted ahead while the house fades out (or null).
/// </summary>
public sealed record MinigameScene(MinigameEntry Game, string Name, Action<Scene> Build, AnimalTypes Unlock, Action<Painter, float, float> Card, Action? Ahead = null);

/// <summary>Every mini-game's scene, in games-list order; the scene registry, the games list and its cards read these.</summary>
public static class MinigameScenes
{
    public static readonly IReadOnlyList<MinigameScene> All =
    [
        new(MinigameCatalogue.Jumper, JumperScene.Name, JumperScene.Build, AnimalTypes.cat, GameCards.Jumper),
        new(MinigameCatalogue.Drawing, DrawingScene.Name, DrawingScene.Build, AnimalTypes.puppy, GameCards.Drawing),
        new(MinigameCatalogue.Basketball, BasketballScene.Name, BasketballScene.Build, AnimalTypes.cow, GameCards.Basketball),
        new(MinigameCatalogue.Postcard, HatDesignerScene.Name, HatDesignerScene.Build, AnimalTypes.elephant, GameCards.Hat, HatDesignerScene.PaintAhead),
        new(MinigameCatalogue.Football, FootballScene.Name, FootballScene.Build, AnimalTypes.horse, GameCards.Football),
    ];

    /// <summary>The scene of the game in games-list slot <paramref name="slot"/>, or null for none.</summary>
    public static MinigameScene? Of(GamesList slot) => All.FirstOrDefault(s => s.Game.Slot == slot);
}
