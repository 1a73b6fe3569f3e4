namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Back and forth: every second leg runs backwards.</summary>
    Yoyo,
}
