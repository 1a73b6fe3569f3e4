using Engine.Core;
using Engine.Physics2D;

namespace PetHouse.Game.Minigames.Colouring;

/// <summary>Marks the area of a picture where strokes make their sound.</summary>
public sealed class PictureDrawArea : Behaviour
{
    public Collider2D? drawAreaCollider;
}
