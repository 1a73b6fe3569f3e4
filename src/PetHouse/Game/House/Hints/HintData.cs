using Engine.Rendering;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Hints;

/// <summary>One pair the hint bubble can suggest, with its pictures.</summary>
[Serializable]
public sealed class HintData
{
    public Sprite? animal1Visual;
    public Sprite? animal2Visual;
    public Sprite? animal1EggVisual;
    public Sprite? animal2EggVisual;
    public Sprite? resultVisual;
    public AnimalTypes type1;
    public AnimalTypes type2;
    public AnimalTypes result;
}
