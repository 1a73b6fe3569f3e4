using Engine.Cameras;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The state the UI walk carries down a canvas tree: sorting, the camera, group alpha and flags, and the clip.</summary>
internal struct UiDrawContext
{
    public Canvas Canvas;
    public Camera? Camera;
    public PixelProjection Projection;
    public int LayerRank;
    public int Order;
    public float Distance;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool Interactable;
    public Rect? Clip;

    /// <summary>Position in the walk: later graphics draw on top.</summary>
    public int Depth;
}
