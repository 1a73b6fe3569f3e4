using System.Numerics;

namespace Engine.Physics2D;

/// <summary>One contact point as its receiver sees it: the normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float Separation, Collider2D Collider, Collider2D OtherCollider);
