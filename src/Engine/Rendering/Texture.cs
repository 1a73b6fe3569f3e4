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
}
