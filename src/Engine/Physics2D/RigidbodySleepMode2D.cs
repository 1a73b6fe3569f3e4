namespace Engine.Physics2D;

public enum RigidbodySleepMode2D
{
    /// <summary>The body rests once it and everything touching it have been still for a moment.</summary>
    StartAwake,

    /// <summary>The body is always simulated.</summary>
    NeverSleep,
}
