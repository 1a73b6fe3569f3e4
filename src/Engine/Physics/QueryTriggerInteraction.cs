namespace Engine.Physics;

public enum QueryTriggerInteraction
{
    /// <summary>Triggers are hit (the engine default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}
