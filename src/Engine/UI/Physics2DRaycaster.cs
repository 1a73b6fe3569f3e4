using System.Numerics;
using Engine.Cameras;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// On a camera: lets the event system send pointer events to world objects with 2D colliders
/// under a screen point, when no UI graphic is there.
/// </summary>
public sealed class Physics2DRaycaster : Behaviour
{
    public int EventMask { get; set; } = Physics2D.Physics2D.DefaultRaycastLayers;

    /// <summary>The object of the collider drawn on top under the screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPosition)
    {
        Camera? camera = GetComponent<Camera>();
        if (camera is null)
        {
            return null;
        }

        List<Physics2D.Collider2D> hits = PointerTargets.At(camera, screenPosition, EventMask);
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }
}
