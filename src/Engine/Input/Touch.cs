using System.Numerics;

namespace Engine.Input;

/// <summary>One finger in this frame's snapshot; positions are screen pixels from the bottom-left.</summary>
public readonly record struct Touch(
    int FingerId,
    Vector2 Position,
    Vector2 DeltaPosition,
    float DeltaTime,
    TouchPhase Phase,
    int TapCount = 1)
{
    /// <summary>Where the finger went down.</summary>
    public Vector2 RawPosition { get; init; }
}
