using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The breeding machine's hint bubble.</summary>
public class PopupMatchingHint : Behaviour
{
    public virtual void TryShowHint()
    {
    }
}
