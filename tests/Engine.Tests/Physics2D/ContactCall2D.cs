using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>A copy of what one 2D contact call handed over, taken during the call.</summary>
public sealed record ContactCall2D(string Phase, string Other, string Own, Vector2 RelativeVelocity, ContactPoint2D[] Contacts);
