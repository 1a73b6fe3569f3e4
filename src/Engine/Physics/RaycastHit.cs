/*
 * Carries one ray hit; its object, transform and body are read through Collider on access, so a
 * default value throws there.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Where a ray struck a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, Vector2 TextureCoord)
{
    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
