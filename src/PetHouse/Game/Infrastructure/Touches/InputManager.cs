using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics2D;
using Engine.UI;
using PetHouse.Game.House.Room;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// Routes each finger that has just gone down to the topmost UI element under it, else to the
/// world object drawn on top under it (a <see cref="Collideable"/> also drags the camera), else to
/// the camera drag (all at the point where the finger went down); then refreshes every live record
/// until its finger lifts.
/// </summary>
public class InputManager : Behaviour
{
    public static InputManager? instance;

    public SceneObject? canvas;
    public GameType gameType;
    public GraphicRaycaster? uiRaycaster;
    public EventSystem? uiEventSystem;
    public CameraMovement? camMov;
    public Camera? gameCamera;

    /// <summary>
    /// A finger's width in world units (scene data): a touch target drawn smaller takes a finger
    /// anywhere in an area this wide and high around it; 0 takes only what lies under the point.
    /// </summary>
    public float fingerReach;

    /// <summary>Told of each new finger in a hat-decoration scene (scene data).</summary>
    public INewTouchGate? newTouchGate;
    public List<QuoxaTouch> touches = [];

    private readonly List<RaycastResult> uiHits = [];

    static InputManager() => StaticState.Register(static () =>
    {
        instance = null;
    });

    protected override void Awake()
    {
        instance = this;
        touches = [];
        uiRaycaster = canvas?.GetComponent<GraphicRaycaster>();
        uiEventSystem = canvas?.GetComponent<EventSystem>();
        camMov = Camera.Main?.GetComponent<CameraMovement>();
    }

    protected override void Update() => ManageTouches();

    public void ManageTouches()
    {
        if (gameType == GameType.MainMap && InputBlockers.HouseBlocked())
        {
            return;
        }

        IReadOnlyList<Touch> frame = Input.Touches;
        foreach (Touch t in frame)
        {
            if (t.Phase == TouchPhase.Began)
            {
                if (gameType == GameType.HatDecoration)
                {
                    newTouchGate?.TryActivateScroll();
                }

                Route(t);
            }
        }

        for (int i = 0; i < touches.Count;)
        {
            QuoxaTouch record = touches[i];
            foreach (Touch t in frame)
            {
                if (t.FingerId == record.touch.FingerId)
                {
                    record.touch = t;
                    record.updatePos();
                }
            }

            if (!record.active)
            {
                touches.RemoveAt(i);
                continue;
            }

            // A cancelled finger retires like a lifted one; otherwise its record would wait for a later finger.
            if (record.touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                record.active = false;
            }

            i++;
        }
    }

    private void Route(Touch began)
    {
        // A press is routed where it went down: moves that reached the engine in the same frame
        // (frames running late) have already carried its position on, maybe off the pet it pressed.
        // The record starts there too; the upkeep below brings it to the finger within this frame.
        Touch t = began with { Position = began.RawPosition };
        uiHits.Clear();
        if (IsAlive(uiRaycaster))
        {
            uiRaycaster.Raycast(t.Position, uiHits);
        }

        if (uiHits.Count > 0)
        {
            var record = new QuoxaTouch(t, gameCamera);
            if (matchObject(uiHits[0].SceneObject, record))
            {
                touches.Add(record);
            }

            return;
        }

        if (raycast(t.Position, out Collider2D? hit))
        {
            var record = new QuoxaTouch(t, gameCamera);
            if (hit!.GetComponent<Collideable>() is not null)
            {
                camMov?.BeginDragging(record);
                raycastAll(t.Position)?.Touch(record);
                touches.Add(record);
            }
            else if (matchObject(hit.SceneObject, record))
            {
                touches.Add(record);
            }

            return;
        }

        if (IsAlive(camMov))
        {
            var record = new QuoxaTouch(t, gameCamera);
            camMov.BeginDragging(record);
            touches.Add(record);
        }
    }

    public bool matchObject(SceneObject? go, QuoxaTouch touch)
    {
        Touchable? touchable = !IsAlive(go) ? null : go.GetComponent<Touchable>();
        if (touchable is null)
        {
            return false;
        }

        touchable.Touch(touch);
        return true;
    }

    public bool raycast(Vector2 screenPoint, out Collider2D? collider)
    {
        collider = null;
        if (gameCamera == null)
        {
            return false;
        }

        List<Collider2D> hits = Targets(screenPoint);
        collider = hits.Count > 0 ? hits[0] : null;

        // A coin or a piece of trash is small, and its touch area reaches past its picture: a tap
        // there means the pick-up, even where something else is drawn on top (a coin come to rest
        // under an egg or a machine's button would be lost there), unless a pet stands in front of
        // it (a pet in front of trash is what the finger finds).
        Touchable? top = collider?.GetComponent<Touchable>();
        bool topIsPickUp = top is { type: TouchableTypes.Trash };
        foreach (Collider2D hit in hits)
        {
            if (!topIsPickUp && collider is not null
                && hit.GetComponent<Touchable>() is { type: TouchableTypes.Trash }
                && (top is not { type: TouchableTypes.Animal } || hit.Transform.Position.Z <= collider.Transform.Position.Z))
            {
                collider = hit;
                break;
            }
        }

        // A button in the room reaches past its small picture to a finger's size: a tap there over
        // the rest of what it is part of (its machine's body, a pod) means the button.
        if (collider is not null && collider.GetComponent<Touchable>() is not { type: not TouchableTypes.Toy })
        {
            foreach (Collider2D hit in hits)
            {
                if (hit.GetComponent<Touchable>() is { type: TouchableTypes.Button } && PartOfTheSame(hit.Transform, collider.Transform))
                {
                    collider = hit;
                    break;
                }
            }
        }

        return collider is not null;
    }

    // What the finger finds at the point: the things a tap takes within its reach too, unless the
    // finger lands on what it carries or plays with (a pet, a toy, an item), which is then its own.
    // What rides on those (an egg's timer, a pet's bubble) has no reach, so a press beside it picks up
    // the pet or drags the room.
    private List<Collider2D> Targets(Vector2 screenPoint)
    {
        List<Collider2D> under = PointerTargets.At(gameCamera!, screenPoint);
        if (fingerReach <= 0f || under.Exists(static c => c.GetComponent<Touchable>() is { } t && !TakenByATap(t.type)))
        {
            return under;
        }

        return PointerTargets.At(gameCamera!, screenPoint, fingerReach, static c => c.GetComponent<Touchable>() is { } t && TakenByATap(t.type));
    }

    private static bool TakenByATap(TouchableTypes type) => type is TouchableTypes.Button or TouchableTypes.Trash or TouchableTypes.Navigation
        or TouchableTypes.GiftBox or TouchableTypes.CoinsBar or TouchableTypes.ToiletButton
        or TouchableTypes.ChristmasTree or TouchableTypes.AdventCalendar or TouchableTypes.Owl or TouchableTypes.Box or TouchableTypes.HatDecorationButton;

    // The button hangs on the object itself or beside it, under the same parent.
    private static bool PartOfTheSame(Transform button, Transform other) =>
        button.Parent is { } parent && (ReferenceEquals(parent, other) || ReferenceEquals(parent, other.Parent));

    public Touchable? raycastAll(Vector2 screenPoint)
    {
        if (gameCamera == null)
        {
            return null;
        }

        foreach (Collider2D collider in Targets(screenPoint))
        {
            if (collider.GetComponent<Touchable>() is { } touchable)
            {
                return touchable;
            }
        }

        return null;
    }
}
