using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A UI element that draws into its canvas's picture and can be hit by the pointer. Colour
/// transitions of controls tint it through <see cref="CrossFadeColor"/> without touching <see cref="Color"/>.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color transitionTint = Color.White;

    protected Graphic() => UiPicture.EnsureRunning();

    public Color Color { get; set; } = Color.White;

    /// <summary>Off: the pointer passes through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The tint a control's transition applies on top of <see cref="Color"/>.</summary>
    public Color TransitionTint => transitionTint;

    /// <summary>Applies a transition tint (instantly: the fade duration is kept for callers).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        _ = duration;
        _ = ignoreTimeScale;
        transitionTint = useAlpha ? target : target with { A = transitionTint.A };
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        _ = duration;
        _ = ignoreTimeScale;
        transitionTint = transitionTint with { A = alpha };
    }

    /// <summary>Kept for callers that flag changes; the picture is rebuilt every frame anyway.</summary>
    public void SetMaterialDirty()
    {
    }

    public void SetVerticesDirty()
    {
    }

    public void SetAllDirty()
    {
    }

    /// <summary>
    /// Insets of the area the pointer hits, from the rectangle's left, bottom, right and top edges in
    /// its own units: negative values reach beyond the drawing, so a small picture gets a finger-sized target.
    /// </summary>
    public Vector4 RaycastPadding { get; set; }

    /// <summary>Whether a screen point is on this graphic (its rectangle, less <see cref="RaycastPadding"/>, by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screen, Camera? eventCamera)
    {
        if (RectTransform is not RectTransform rt)
        {
            return false;
        }

        if (RaycastPadding == Vector4.Zero)
        {
            return rt.ContainsScreenPoint(screen, eventCamera);
        }

        Mathematics.Rect r = rt.Rect;
        var hit = new Mathematics.Rect(r.X + RaycastPadding.X, r.Y + RaycastPadding.Y, r.Width - RaycastPadding.X - RaycastPadding.Z, r.Height - RaycastPadding.Y - RaycastPadding.W);
        return rt.ScreenPointToLocalPoint(screen, eventCamera, out Vector2 local) && hit.Contains(local);
    }

    internal abstract void Populate(DrawList list, in UiDrawContext context);

    /// <summary>A new item stamped with this graphic's place, colour and clip.</summary>
    private protected DrawItem AddItem(DrawList list, in UiDrawContext context)
    {
        DrawItem item = list.Add();
        item.Source = this;
        item.World = Transform.LocalToWorldMatrix;
        item.SortingLayerRank = context.LayerRank;
        item.SortingOrder = context.Order;
        item.Distance = context.Distance;
        Color c = Color * transitionTint;
        item.Color = c with { A = c.A * context.Alpha };
        item.Clip = context.Clip;
        item.Material = Material;
        RoundedCorners? corners = SceneObject.KeptComponent<RoundedCorners>();
        if (corners is not null && corners.IsActiveAndEnabled && RectTransform is RectTransform rt)
        {
            item.CornerRadii = corners.ClampedRadii(rt.Rect.Size);
        }

        return item;
    }
}
