using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Shop;

/// <summary>Ties a games-list entry to its game and the pet kind that unlocks it.</summary>
[Serializable]
public sealed class LockedGames
{
    public GamesList game;
    public AnimalTypes lockItem;
    public SceneObject? displayObject;
    public Sprite? displaySprite;
    public bool isPlayed;
}
