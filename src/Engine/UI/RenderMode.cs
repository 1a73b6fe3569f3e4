namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over every camera; a UI object's position is its screen position in pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>A plane in front of <see cref="Canvas.WorldCamera"/>, sorted with that camera's renderers.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world, seen by the cameras that see its layer.</summary>
    WorldSpace,
}
