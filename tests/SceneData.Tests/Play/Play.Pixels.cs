using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace SceneData.Tests.Play;

/// <summary>What the child sees at a pixel: the colour of the rendered frame and whose drawing is on top there.</summary>
internal sealed partial class Play
{
    /// <summary>The colour at a screen pixel (from the bottom left) of the frame rendered now.</summary>
    public static Color32 PixelAt(Vector2 screen) => FrameRasterizer.RenderScreen().GetPixel32((int)screen.X, (int)screen.Y);

    /// <summary>Whether the drawing on top at the pixel belongs to the object or one of its children.</summary>
    public static bool IsOnTop(Vector2 screen, SceneObject target) => BelongsTo(TopmostAt(screen), target);
}
