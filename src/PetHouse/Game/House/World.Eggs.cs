using Engine.Core;

namespace PetHouse.Game.House;

// Scene data the eggs, newborns and coins read from the house controller.
public partial class World
{
    public NewbornData[] newbornInfo = [];
    public SceneObject? prefabPoof;
    public SceneObject? prefabUICoin;

    public bool AnimalExists(AnimalTypes kind) => AnimalExists((int)kind);
}
