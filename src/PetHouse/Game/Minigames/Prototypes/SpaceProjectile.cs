using Engine.Core;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Prototypes;

/// <summary>A shot of the space shooter: flies along its right vector, and is removed once past the right edge.</summary>
public sealed class SpaceProjectile : Behaviour
{
    public float moveSpeed = 2f;

    /// <summary>Beyond this x nothing can be hit any more (the shots would otherwise pile up for ever).</summary>
    public float removeBeyondX = 30f;

    protected override void Update()
    {
        Transform.Position += Transform.Right * (Time.DeltaTime * moveSpeed);
        if (Transform.Position.X > removeBeyondX)
        {
            Destroy(SceneObject);
        }
    }
}
