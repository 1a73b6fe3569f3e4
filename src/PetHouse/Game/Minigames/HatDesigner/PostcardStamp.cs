using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Minigames.HatDesigner;

/// <summary>A placed sticker: dragged by a finger, in front once touched, gone when dropped off the hat.</summary>
public sealed class PostcardStamp : Behaviour, ITouchReceiver
{
    public Vector3 touchOffset;
    public QuoxaTouch? touch;
    public float forceZ;
    public PolygonCollider2D? myCollider;

    public void OnTouch(QuoxaTouch touch)
    {
        this.touch = touch;
        if (PostcardController.instance is not { } game)
        {
            return;
        }

        Vector3 finger = game.WorldPoint(new Vector2(touch.screenPos.X, touch.screenPos.Y));
        Vector3 p = Transform.Position;
        touchOffset = new Vector3(p.X - finger.X, p.Y - finger.Y, 0f);
        game.SortStamps(this);
    }

    protected override void Update()
    {
        if (touch is not { } t || PostcardController.instance is not { } game)
        {
            return;
        }

        Vector3 finger = game.WorldPoint(new Vector2(t.screenPos.X, t.screenPos.Y));
        Transform.Position = new Vector3(finger.X, finger.Y, forceZ) + touchOffset;
        if (!t.HasEnded && t.active)
        {
            return;
        }

        touch = null;
        if (!IsOnHat())
        {
            game.RemoveStamp(this);
        }
    }

    /// <summary>Whether a box of the sticker's size at its place overlaps the hat or another sticker.</summary>
    public bool IsOnHat()
    {
        if (!IsAlive(myCollider))
        {
            return false;
        }

        Vector3 size = myCollider.Bounds.Size;
        Vector3 p = Transform.Position;
        myCollider.Enabled = false;
        Collider2D? other = Physics2D.OverlapBox(new Vector2(p.X, p.Y), new Vector2(size.X, size.Y), 0f);
        myCollider.Enabled = true;
        return other is not null;
    }

    /// <summary>Takes the sticker away.</summary>
    public void ApplyStamp() => Destroy(SceneObject);
}
