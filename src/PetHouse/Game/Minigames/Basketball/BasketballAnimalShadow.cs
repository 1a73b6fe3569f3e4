/*
 * Keeps the shadow at the followed transform's x and z but at its own height, and enlarges it as
 * that transform rises.
 */
using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>The pet's ground shadow: under the pet, its size following the pet's height.</summary>
public class BasketballAnimalShadow : Behaviour
{
    public Transform? transformToFollow;
    public Vector3 initialScale;

    protected override void Awake() => initialScale = Transform.LocalScale;

    protected override void Update()
    {
        if (transformToFollow is null)
        {
            return;
        }

        Vector3 followed = transformToFollow.LocalPosition;
        Vector3 own = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(followed.X, own.Y, followed.Z);
        // With the shadow at y = 0, a height of 1.6 gives 0 and the initial size; 9.1 gives -0.5,
        // so 1.5 times that size.
        float shrink = (own.Y - followed.Y + 1.6f) / 15f;
        Transform.LocalScale = initialScale - (initialScale * shrink);
    }
}
