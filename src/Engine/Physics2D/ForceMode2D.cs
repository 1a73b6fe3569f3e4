namespace Engine.Physics2D;

public enum ForceMode2D
{
    /// <summary>A continuous force over the next step.</summary>
    Force,

    /// <summary>An instant change of momentum.</summary>
    Impulse,
}
