using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.House.Pets;

/// <summary>Keeps the pet's hat from showing mirrored when the pet turns round.</summary>
public sealed class HatFlipFix : Behaviour
{
    protected override void LateUpdate()
    {
        Vector3 s = Transform.LocalScale;
        if (s.X == -1f)
        {
            Transform.LocalScale = new Vector3(1f, s.Y, s.Z);
        }
    }
}
