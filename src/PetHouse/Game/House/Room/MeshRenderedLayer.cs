using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.House.Room;

/// <summary>Gives its mesh renderer a drawing order among the sprites.</summary>
public class MeshRenderedLayer : Behaviour
{
    public int orderInLayer;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.SortingOrder = orderInLayer;
        }
    }
}
