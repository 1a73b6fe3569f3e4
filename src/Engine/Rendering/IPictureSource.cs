using Engine.Cameras;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Something besides the renderers that adds items to the frame picture (the UI). Sources sit
/// above rendering and hand their items in, so the picture needs no knowledge of them.
/// </summary>
internal interface IPictureSource
{
    /// <summary>Before any list is filled: lay out what will be drawn.</summary>
    void Prepare();

    /// <summary>After the renderers: the items <paramref name="camera"/> draws.</summary>
    void CollectForCamera(Camera camera, DrawList list);

    /// <summary>The items drawn over every camera.</summary>
    void CollectOverlay(DrawList overlay);

    /// <summary>The sprite <paramref name="source"/> shows, if it is one of this source's objects.</summary>
    Sprite? SpriteOf(EngineObject? source);
}
