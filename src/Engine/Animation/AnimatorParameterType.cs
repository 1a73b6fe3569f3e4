namespace Engine.Animation;

public enum AnimatorParameterType
{
    Int,
    Float,
    Bool,

    /// <summary>A bool that a transition consumes when it fires.</summary>
    Trigger,
}
