using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One point of a contact as its receiver sees it: the normal points from the other collider
/// towards this one; the separation is negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);
