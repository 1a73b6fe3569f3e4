/*
 * Drags a sprite object through press, drag and release, polled in Update. TryPress sets m_isDown
 * when a point test finds this object; the next frame with the button held enters DragStep, which
 * starts the drag through BeginDrag and then follows the pointer. Release ends the drag, runs
 * BackEffect or leaves the object where it is, sends the drop message and raises the end event.
 * The m_cache fields hold the pose at drag start and are what a release returns to, while the
 * m_default fields hold the pose from Awake for the SetDefault methods.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace KRLibraryEngynUGUI;

/// <summary>
/// Lets one finger drag a 2D sprite object: picked by a point test at the press, lifted while
/// dragged, following the finger with a factor that tightens over the first frames, reporting
/// hover and drop by named messages, and on release left in place or sent home.
/// </summary>
public class SpriteDrag : Behaviour
{
    /// <summary>
    /// Z limits of the hover and drop tests; colliders outside them are not found.
    /// </summary>
    private const float TriggerMinDepth = -100f;
    private const float TriggerMaxDepth = 100f;

    public SceneObject? dragTarget;
    public Camera? rayCastCamera;
    /// <summary>
    /// Filters the press test, while dropRayCastMask filters the hover and drop tests.
    /// </summary>
    public int dragRayCastMask = Physics2D.AllLayers;
    public int dropRayCastMask = Physics2D.AllLayers;
    public bool dragCheckUGUI = true;
    public bool dragIgnoreTop = true;
    public bool dropIgnoreBottom = true;
    public bool isDragOriginPoint;
    public Vector2 dragOffset;
    /// <summary>
    /// Added to Z when the drag begins; a release in place subtracts it, and a return home undoes
    /// it through the cached position.
    /// </summary>
    public float dragOffsetZ;
    public float dragChangeScale = 1f;
    public float dragChangeRotate;
    public string dragSortLayerName = string.Empty;
    public int dragChangeOrder;
    public SceneObject? triggerPos;
    public TriggerType triggerType = TriggerType.Point;
    public float triggerRadius = 0.5f;
    public Vector2 triggerRange = new(0.5f, 0.5f);
    public bool sendHoverEvent;
    public string onHoverMethodName = "OnHover";
    public string onHoverOutMethodName = "OnHoverOut";
    public string onDropMethodName = "OnDrop";
    public bool releaseAutoBack;
    public DragBackEffect backEffect = DragBackEffect.None;
    public float backDuring = 0.5f;
    public Ease tweenEase = Ease.Linear;

    private Vector3 m_defaultPosition;
    private Vector3 m_defaultRotation;
    private Vector3 m_defaultScale;
    private Vector3 m_cachePosition;
    private Vector3 m_cacheRotation;
    private Vector3 m_cacheScale;
    /// <summary>
    /// Read from the first sprite renderer in Awake; RestoreSprites gives this one layer to all the
    /// sprites.
    /// </summary>
    private string m_sortLayerName = "Default";
    private Vector3 m_dragOffset;
    private Vector3 m_screenPosition;
    private Vector3 m_currentPosition;
    private Vector3 m_mousePressPosition;
    private float m_downTime;
    private float m_dragMoveDamp;
    private bool m_isDown;
    private bool m_isDragging;
    private bool m_canDrag = true;

    public event Action<SpriteDrag>? OnPrevBeginDragAction;
    public event Action<SpriteDrag>? OnBeginDragAction;
    public event Action<SpriteDrag>? OnDragAction;
    public event Action<SpriteDrag>? OnEndDragAction;
    public event Action<SpriteDrag>? OnTweenStartAction;
    public event Action<SpriteDrag>? OnTweenBackAction;
    public event DragValidCheck? DragValidCheckEvent;

    public float mouseDownTime => m_downTime;

    public Vector3 mousePressPosition => m_mousePressPosition;

    public bool isDragging => m_isDragging && m_isDown;

    /// <summary>
    /// Vector from the trigger point to the dragged object, zero while both are the same object.
    /// </summary>
    public Vector3 orginToTriggerOffset => Target.Transform.Position - (triggerPos ?? Target).Transform.Position;

    /// <summary>The follow factor of the last drag frame.</summary>
    public float dragMoveDamp => m_dragMoveDamp;

    public bool canDrag
    {
        get => m_canDrag;
        set
        {
            m_canDrag = value;
            // Ends a running drag without going through Release, so no back effect, drop message
            // or OnEndDragAction follows.
            if (!value)
            {
                m_isDown = false;
                m_isDragging = false;
            }
        }
    }

    private SceneObject Target => dragTarget ?? SceneObject;

    public void SetDefaultPosition()
    {
        if (dragTarget != null)
        {
            dragTarget.Transform.Position = m_defaultPosition;
        }
    }

    public void SetDefaultRotation()
    {
        if (dragTarget != null)
        {
            dragTarget.Transform.LocalEulerAngles = m_defaultRotation;
        }
    }

    public void SetDefaultScale()
    {
        if (dragTarget != null)
        {
            dragTarget.Transform.LocalScale = m_defaultScale;
        }
    }

    protected override void Awake()
    {
        // The target is settled first, because the trigger point falls back to it and the default
        // pose and sorting layer are read from it.
        if (dragTarget == null)
        {
            dragTarget = SceneObject;
        }

        if (triggerPos == null)
        {
            triggerPos = dragTarget;
        }

        if (rayCastCamera == null)
        {
            rayCastCamera = Camera.Main;
        }

        m_defaultPosition = dragTarget.Transform.Position;
        m_defaultRotation = dragTarget.Transform.LocalEulerAngles;
        m_defaultScale = dragTarget.Transform.LocalScale;
        SpriteRenderer? first = dragTarget.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        m_sortLayerName = first?.SortingLayerName ?? "Default";
        if (string.IsNullOrEmpty(dragSortLayerName))
        {
            dragSortLayerName = m_sortLayerName;
        }
    }

    protected override void OnEnable()
    {
        m_isDown = false;
        m_isDragging = false;
    }

    protected override void OnDisable()
    {
        m_isDown = false;
        m_isDragging = false;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // The button release may go unseen once focus is lost, so the drag ends here as a normal
        // release would.
        if (!focused && m_canDrag && m_isDragging)
        {
            Release();
        }
    }

    protected override void Update()
    {
        // With two or more touches the frame is skipped: a dragged object stands still, and the
        // press and drag flags keep their values.
        if (Input.TouchCount >= 2)
        {
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            TryPress();
        }
        else if (m_isDown)
        {
            if (Input.GetMouseButton(0))
            {
                DragStep();
            }
            else if (Input.GetMouseButtonUp(0))
            {
                Release();
            }
        }
    }

    private void TryPress()
    {
        // InputTool.isOnUI blocks a press even when dragCheckUGUI is off; that switch governs just
        // the wider check, which also asks the event system.
        if (m_isDown || InputTool.isOnUI || (dragCheckUGUI && InputTool.CheckMouseOnUI()) || rayCastCamera == null)
        {
            return;
        }

        Vector3 world = rayCastCamera.ScreenToWorldPoint(Input.MousePosition);
        foreach (Collider2D collider in Physics2D.OverlapPointAll(new Vector2(world.X, world.Y), dragRayCastMask))
        {
            if (collider.SceneObject == SceneObject)
            {
                m_isDown = true;
                m_downTime = Time.RealtimeSinceStartup;
                m_mousePressPosition = Input.MousePosition;
                return;
            }

            // With dragIgnoreTop set, only the first collider returned can start a drag. Cleared,
            // the search goes on through the list until it meets this object.
            if (dragIgnoreTop)
            {
                return;
            }
        }
    }

    private void DragStep()
    {
        // While the validity check refuses, m_isDown stays set, so BeginDrag is tried again on the
        // next frame with the button held. Once it succeeds, the same frame goes on to move the
        // object.
        if (Enabled && m_isDown && !m_isDragging && !BeginDrag())
        {
            return;
        }

        if (!Enabled || !m_isDragging || rayCastCamera == null)
        {
            return;
        }

        Transform target = Target.Transform;
        // Counted in frames, not seconds: BeginDrag sets 0.3, the first step uses 0.31, and about
        // 70 steps later the factor reaches 1, where the object sits right at the pointer.
        if (m_dragMoveDamp < 1f)
        {
            m_dragMoveDamp += 0.01f;
        }

        // The pointer is projected at the object's own screen depth, so following it does not pull
        // the object towards the camera.
        m_screenPosition = rayCastCamera.WorldToScreenPoint(target.Position);
        Vector3 offset = isDragOriginPoint ? new Vector3(dragOffset, 0f) : m_dragOffset;
        m_currentPosition = PointerWorld(m_screenPosition.Z) + offset;
        // Covers a share of the remaining gap: at 0.31, a gap of 1 unit shrinks to 0.69 in this
        // frame. The cap absorbs a factor that has stepped slightly past 1.
        target.Position = Vector3.Lerp(target.Position, m_currentPosition, MathF.Min(m_dragMoveDamp, 1f));

        if (sendHoverEvent)
        {
            // Runs on each drag frame, not just on a change, so hover and hover-out handlers must
            // tolerate repeated messages.
            List<Collider2D> found = TriggerTest();
            if (found.Count > 0)
            {
                SendToFound(found, onHoverMethodName);
            }
            else
            {
                SceneObject.SendMessage(onHoverOutMethodName);
            }
        }

        OnDragAction?.Invoke(this);
    }

    private bool BeginDrag()
    {
        // With several subscribers, the last one's answer decides, as a multicast delegate returns
        // only that value.
        if (DragValidCheckEvent is not null && !DragValidCheckEvent())
        {
            m_canDrag = false;
            return false;
        }

        OnPrevBeginDragAction?.Invoke(this);
        m_dragMoveDamp = 0.3f;
        m_isDragging = true;
        m_canDrag = true;
        Transform target = Target.Transform;
        // A tween still running from the last release would go on writing the pose against the
        // drag.
        Tween.Kill(target);

        // Taken before the lift, the scaling and the turn below, so a release can get back to the
        // untouched pose.
        m_cachePosition = target.Position;
        m_cacheScale = target.LocalScale;
        m_cacheRotation = target.LocalEulerAngles;
        if (dragChangeScale != 1f)
        {
            target.TweenLocalScale(m_cacheScale * dragChangeScale, 0.25f);
        }

        if (dragChangeRotate != 0f)
        {
            target.TweenLocalRotation(m_cacheRotation + new Vector3(0f, 0f, dragChangeRotate), 0.4f);
        }

        target.Position += new Vector3(0f, 0f, dragOffsetZ);
        m_currentPosition = m_cachePosition;
        m_dragOffset = Vector3.Zero;
        foreach (SpriteRenderer sprite in Sprites())
        {
            sprite.SortingLayerName = dragSortLayerName;
            sprite.SortingOrder += dragChangeOrder;
        }

        if (rayCastCamera != null)
        {
            m_screenPosition = rayCastCamera.WorldToScreenPoint(target.Position);
            if (!isDragOriginPoint)
            {
                // Remembers where the object was grabbed, so it does not jump to centre on the
                // pointer. Object at x 2 and pointer at x 1.5 give 0.5; when the pointer moves to
                // x 3, the object heads for 3.5. Measured after the Z lift, so the lift is not
                // undone by the first step.
                m_dragOffset = target.Position - PointerWorld(m_screenPosition.Z);
            }
        }

        OnBeginDragAction?.Invoke(this);
        return true;
    }

    private void Release()
    {
        // Cleared before the check, so a press that never became a drag ends here without events.
        m_isDown = false;
        if (!Enabled || !m_isDragging)
        {
            return;
        }

        m_isDragging = false;
        Transform target = Target.Transform;
        // Stops the pick-up tweens from BeginDrag, which could otherwise still be running and work
        // against the return to the cached scale and rotation.
        Tween.Kill(target);
        if (dragChangeScale != 0f)
        {
            target.TweenLocalScale(m_cacheScale, 0.25f);
        }

        if (dragChangeRotate != 0f)
        {
            target.TweenLocalRotation(m_cacheRotation, 0.25f);
        }

        if (releaseAutoBack)
        {
            BackEffect();
        }
        else
        {
            // Takes back the lift alone and keeps X and Y: with an offset of -2, an object lifted
            // from z 0 to -2 returns to 0 where it was dropped.
            target.Position -= new Vector3(0f, 0f, dragOffsetZ);
            RestoreSprites();
        }

        if (sendHoverEvent && Target != null)
        {
            List<Collider2D> found = TriggerTest();
            if (found.Count > 0)
            {
                SendToFound(found, onDropMethodName);
            }
        }

        // Comes after the drop messages, yet a tweened return may still be under way;
        // OnTweenBackAction marks the end of that.
        OnEndDragAction?.Invoke(this);
    }

    private void BackEffect()
    {
        // Raised for each effect, including those that finish at once and never raise
        // OnTweenBackAction, so the two events do not always pair up.
        OnTweenStartAction?.Invoke(this);
        SceneObject targetObject = Target;
        Transform target = targetObject.Transform;
        switch (backEffect)
        {
            case DragBackEffect.TweenPosition:
                // DragStep refuses to begin a drag while this is off, so the return cannot be
                // interrupted by a new one; the completion callback turns it on again.
                Enabled = false;
                m_canDrag = false;
                target.TweenLocalRotation(m_cacheRotation, backDuring).SetEase(tweenEase);
                target.TweenLocalScale(m_cacheScale, backDuring).SetEase(tweenEase);
                // Flies home at the lifted depth and drops to the cached one on arrival. From (3,
                // 2, -1) with home (0, 0, 0), the tween ends at (0, 0, -1) and the callback then
                // sets z to 0. The sprites keep their raised sorting until that moment too.
                target.TweenPosition(new Vector3(m_cachePosition.X, m_cachePosition.Y, target.Position.Z), backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    Enabled = true;
                    m_canDrag = true;
                    target.Position = m_cachePosition;
                    RestoreSprites();
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.TweenScale:
                Enabled = false;
                m_canDrag = false;
                // The object is put home at once and grows there from nothing, so its sorting can
                // be restored before the tween instead of after it.
                RestoreSprites();
                target.Position = m_cachePosition;
                target.LocalScale = Vector3.Zero;
                target.LocalEulerAngles = m_cacheRotation;
                target.TweenLocalScale(m_cacheScale, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    Enabled = true;
                    m_canDrag = true;
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.ScaleDestroy:
                Enabled = false;
                m_canDrag = false;
                // Destruction is requested before OnTweenBackAction is raised, so subscribers
                // should not count on the object living on.
                target.TweenLocalScale(Vector3.Zero, backDuring).SetEase(tweenEase).OnComplete(() =>
                {
                    Destroy(targetObject);
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.FadeOutDestroy:
                Enabled = false;
                m_canDrag = false;
                CanvasGroup group = targetObject.AddComponent<CanvasGroup>();
                Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, backDuring).SetTarget(group).SetEase(tweenEase).OnComplete(() =>
                {
                    Destroy(targetObject);
                    OnTweenBackAction?.Invoke(this);
                });
                break;
            case DragBackEffect.Destroy:
                Destroy(targetObject);
                break;
            // None and Immediately both land here: the whole cached pose returns within this call,
            // with no tween and no later callback.
            default:
                RestoreSprites();
                target.Position = m_cachePosition;
                target.LocalEulerAngles = m_cacheRotation;
                target.LocalScale = m_cacheScale;
                break;
        }
    }

    /// <summary>
    /// Tests around the trigger point's X and Y with the shape chosen by triggerType; a type
    /// outside the three listed finds nothing.
    /// </summary>
    private List<Collider2D> TriggerTest()
    {
        Transform at = (triggerPos ?? Target).Transform;
        var centre = new Vector2(at.Position.X, at.Position.Y);
        Collider2D[] found = triggerType switch
        {
            TriggerType.Point => Physics2D.OverlapPointAll(centre, dropRayCastMask, TriggerMinDepth, TriggerMaxDepth),
            TriggerType.Circle => Physics2D.OverlapCircleAll(centre, triggerRadius, dropRayCastMask, TriggerMinDepth, TriggerMaxDepth),
            TriggerType.Range => RangeTest(at),
            _ => Array.Empty<Collider2D>(),
        };
        return found.ToList();
    }

    private Collider2D[] RangeTest(Transform at)
    {
        // The two opposite corners are reached from the centre, so triggerRange holds half sizes:
        // without rotation, (0.5, 0.5) tests an area 1 wide and 1 high.
        Vector3 a = at.Position + Vector3.Transform(new Vector3(-triggerRange.X, triggerRange.Y, 0f), at.Rotation);
        Vector3 b = at.Position + Vector3.Transform(new Vector3(triggerRange.X, -triggerRange.Y, 0f), at.Rotation);
        return Physics2D.OverlapAreaAll(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), dropRayCastMask, TriggerMinDepth, TriggerMaxDepth);
    }

    /// <summary>
    /// Uses one method name with two kinds of argument: objects found receive the dragged object,
    /// while this object receives the whole list, which may include its own collider.
    /// </summary>
    private void SendToFound(List<Collider2D> found, string method)
    {
        SceneObject dragged = Target;
        foreach (Collider2D collider in found)
        {
            if (collider.SceneObject != SceneObject)
            {
                collider.SceneObject.SendMessage(method, dragged);
            }

            // With dropIgnoreBottom set, the loop looks at the first collider only, though the
            // list sent below is still complete.
            if (dropIgnoreBottom)
            {
                break;
            }
        }

        SceneObject.SendMessage(method, found);
    }

    /// <summary>
    /// Needs rayCastCamera to be set, which both callers check first. The depth is a screen depth
    /// as WorldToScreenPoint returns it, not a world Z.
    /// </summary>
    private Vector3 PointerWorld(float depth)
    {
        Vector3 pointer = Input.MousePosition;
        return rayCastCamera!.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, depth));
    }

    /// <summary>
    /// Undoes the change made in BeginDrag and has to run once for each drag, because the order is
    /// shifted back, not stored. With a change of 10, order 3 becomes 13 and then 3 again; a second
    /// call would give -7.
    /// </summary>
    private void RestoreSprites()
    {
        foreach (SpriteRenderer sprite in Sprites())
        {
            sprite.SortingLayerName = m_sortLayerName;
            sprite.SortingOrder -= dragChangeOrder;
        }
    }

    /// <summary>
    /// Inactive children are included so that a sprite hidden or shown during the drag is still
    /// shifted both ways.
    /// </summary>
    private List<SpriteRenderer> Sprites() =>
        dragTarget == null ? new List<SpriteRenderer>() : dragTarget.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
}
