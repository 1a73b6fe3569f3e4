namespace Engine.Physics;

/// <summary>Which call a pair gets this step: it began touching, still touches, or stopped.</summary>
internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
