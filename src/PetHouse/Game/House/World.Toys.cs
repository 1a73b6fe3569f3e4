using Engine.Core;

namespace PetHouse.Game.House;

// Scene data the toys and care stations read from the house controller.
public partial class World
{
    /// <summary>Shown above a pet when the child touches the toy it sits in.</summary>
    public SceneObject? toyInteractFX;
}
