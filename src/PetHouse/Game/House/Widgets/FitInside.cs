using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>
/// Keeps a frame laid out at a fixed design size whole inside its parent, whatever the screen's
/// aspect: scaled evenly to the largest size that fits both ways, centred. A window whose content
/// is placed in the frame then shows all of it on a phone held sideways and on a tablet alike.
/// </summary>
public class FitInside : Behaviour
{
    /// <summary>The frame's size in its own units, as its content was placed.</summary>
    public Vector2 frameSize = new(1920f, 1080f);

    /// <summary>Whether the frame keeps its design size where that fits, growing no larger.</summary>
    public bool shrinkOnly;

    /// <summary>What is kept clear at each side of the parent (left and right, top and bottom), in the parent's units.</summary>
    public Vector2 margin;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (Transform is not RectTransform rect || rect.Parent is not RectTransform parent || frameSize.X <= 0f || frameSize.Y <= 0f)
        {
            return;
        }

        Vector2 room = parent.Size - 2f * margin;
        if (room.X <= 0f || room.Y <= 0f)
        {
            return;
        }

        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = frameSize;
        rect.AnchoredPosition = Vector2.Zero;
        float scale = MathF.Min(room.X / frameSize.X, room.Y / frameSize.Y);
        if (shrinkOnly)
        {
            scale = MathF.Min(scale, 1f);
        }

        rect.LocalScale = new Vector3(scale, scale, 1f);
    }
}
