using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Physics2D;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Items;

/// <summary>
/// An item of the house's UI bar that the child drags into the room. Its transform position is a
/// screen position; a drag ends with the item gliding back to its place in the bar.
/// </summary>
public class ItemBehaviour : Behaviour, ITouchReceiver, IHouseDraggedState
{
    public const float ReturnSeconds = 0.25f;

    public ItemState state = ItemState.None;

    /// <summary>The banner leaves a bar item in place while a finger drags it.</summary>
    public bool IsDragging => state == ItemState.Dragging;
    public Image? img;
    public QuoxaTouch? touch;
    public Vector3 initialPos;

    protected override void Awake() => Init();

    public virtual void Init() => initialPos = Transform.LocalPosition;

    public virtual void CancelInteraction()
    {
        if (state != ItemState.None)
        {
            ReturnToOriginalPos();
        }
    }

    public virtual void OnTouch(QuoxaTouch newTouch)
    {
        touch = newTouch;
        state = ItemState.Dragging;
    }

    [MessageHandler]
    public virtual void ClearState() => state = ItemState.None;

    /// <summary>
    /// Glides home: to the item's place in the bar, moved by the banner's height only while the banner
    /// really keeps this item moved (it is one of the elements the scene's banner logic moves). A banner
    /// that moves nothing of the bar, or none at all, leaves the home where the item first stood.
    /// </summary>
    public virtual void ReturnToOriginalPos()
    {
        touch = null;
        state = ItemState.Returning;
        float offset = Transform is RectTransform rect ? BannerLogic.OffsetOf(rect) : 0f;
        Tween.Kill(Transform);
        Transform.TweenLocalPosition(initialPos + new Vector3(0f, offset, 0f), ReturnSeconds).SetEase(Ease.OutBack).OnComplete(ClearState);
    }

    protected static bool HasEnded(QuoxaTouch t) => t.phase == TouchPhase.Ended;

    /// <summary>Follows the finger, scrolls the house at the screen edges and answers the 2D colliders under the item.</summary>
    protected Collider2D[] DragStep(Vector3 touchOffset)
    {
        if (touch is null)
        {
            return [];
        }

        Vector2 screen = touch.touch.Position;
        Transform.Position = new Vector3(screen.X, screen.Y, 0f) + touchOffset;
        EdgeScroll(screen.X);
        Camera? cam = World.instance?.gameCamera;
        if (cam is null)
        {
            return [];
        }

        Vector3 world = cam.ScreenToWorldPoint(Transform.Position);
        return Physics2D.OverlapBoxAll(new Vector2(world.X, world.Y), Vector2.One, 0f);
    }

    protected Vector3 OffsetTo(QuoxaTouch t)
    {
        Vector2 screen = t.touch.Position;
        return Transform.Position - new Vector3(screen.X, screen.Y, 0f);
    }

    public static void EdgeScroll(float x)
    {
        float dx = DragEdgeScroll.Step(x, Screen.Width, Time.DeltaTime);
        if (dx != 0f)
        {
            World.instance?.camMovement?.MovePosition(dx);
        }
    }

    protected static bool HasTag(Collider2D? c, string tag) =>
        IsAlive(c) && !string.IsNullOrEmpty(tag) && c.SceneObject.CompareTag(tag);
}
