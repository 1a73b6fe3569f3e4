namespace Engine.Skeletal;

public enum MixDirection
{
    /// <summary>The animation is mixing in: attachment keys apply.</summary>
    In,

    /// <summary>The animation is mixing out: attachment keys are left alone.</summary>
    Out,
}
