using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A copy of what one contact call handed over, taken during the call.</summary>
public sealed record ContactCall(string Phase, string Other, Vector3 RelativeVelocity, ContactPoint[] Contacts);
