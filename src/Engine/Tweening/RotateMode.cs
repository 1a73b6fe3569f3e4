namespace Engine.Tweening;

public enum RotateMode
{
    /// <summary>To the end angles by the shortest path.</summary>
    Fast,

    /// <summary>The given angles are added to the current rotation, whole turns included.</summary>
    Relative,
}
