using Engine.Core;

namespace Engine.Rendering;

/// <summary>Anything the rasterizer can sample: CPU textures and render targets.</summary>
public abstract partial class Texture : EngineObject
{
    protected Texture(string? name)
        : base(name)
    {
    }

    public abstract int Width { get; }

    public abstract int Height { get; }

    internal override void DestroyNow() => MarkDestroyed();

    /// <summary>
    /// A clear pixel buffer, on the pinned heap: a texture lives as long as its scene or the run,
    /// and a young collection would otherwise copy every new picture's pixels it finds alive, which
    /// on a scene change is most of what it copies.
    /// </summary>
    internal static Color32[] NewPixels(int count) => GC.AllocateArray<Color32>(count, pinned: true);
}
