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

    /// <summary>Whether a screen point is on this graphic (its rectangle by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screen, Camera? eventCamera) =>
        RectTransform is RectTransform rt && rt.ContainsScreenPoint(screen, eventCamera);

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
        RoundedCorners? corners = GetComponent<RoundedCorners>();
        if (corners is not null && corners.IsActiveAndEnabled && RectTransform is RectTransform rt)
        {
            item.CornerRadii = corners.ClampedRadii(rt.Rect.Size);
        }

        return item;
    }
}
