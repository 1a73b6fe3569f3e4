/*
 * Drives a toy's scale multiplier from whether something hovers over it. Each frame Update first
 * settles the hovering flag, by probing under the object World reports as dragged or by keeping
 * what a hovering touch set, then moves animationTime up or down, eases it through a curve and
 * writes the result to ScaleByZ. The two eventTriggered flags pair the events, so a start is
 * reported once per hover and an end only after a start.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Room;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>Swells a toy while a dragged object (or a hovering touch) is over it, and shrinks it back after.</summary>
public class HoverFeedback : Behaviour
{
    private const float ProbeSize = 0.5f;
    /// <summary>
    /// Progress per second: at 4 a full swell takes a quarter of a second.
    /// </summary>
    private const float AnimationRate = 4f;
    private const float SmoothTime = 0.02f;
    private const float Swell = 0.1f;

    // Without the house's curve the swell follows a straight line.
    private static readonly AnimationCurve FallbackCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public float animationTime;
    public float smoothScale;
    public float scaleVelocity;
    public bool hovering;
    public ScaleByZ? scaleByZ;
    /// <summary>
    /// Multiplier at rest, read once in Awake; the swell multiplies this base, so it cannot build
    /// up from frame to frame.
    /// </summary>
    public float startZScale = 1f;
    public bool hoveringTouch;
    public QuoxaTouch? hoverTouch;
    public bool canHover;
    public bool canScale = true;
    /// <summary>Its own 2D collider, which a toy switches off while a pet rides it.</summary>
    public Collider2D? myCollider;

    public UiEvent OnHoverStart = new();
    public UiEvent OnHoverEnd = new();
    public bool eventTriggeredStart;
    public bool eventTriggeredEnd = true;

    protected override void Awake()
    {
        canHover = true;
        scaleByZ ??= GetComponent<ScaleByZ>();
        if (IsAlive(scaleByZ))
        {
            startZScale = scaleByZ.scaleMultiplier;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // A lifted or cancelled finger must clear both flags here, since the branch below leaves
        // hovering alone while hoveringTouch is set.
        if (hoveringTouch && hoverTouch is { } touch && touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            hovering = false;
            hoveringTouch = false;
        }

        World? world = World.instance;
        SceneObject? dragged = world is not null && world.isDraggingObject ? world.draggingObject : null;
        if (IsAlive(dragged))
        {
            TestDraggedObject(dragged.Transform.Position);
        }
        else if (!hoveringTouch)
        {
            eventTriggeredStart = false;
            hovering = false;
        }

        AnimationCurve curve = world?.animationCurves is { Length: > 0 } curves && curves[0] is { } first ? first : FallbackCurve;
        // Clamped before the step, so time spent at either end does not pile up and delay the next
        // reversal.
        animationTime = MathX.Clamp01(animationTime);
        float goal;
        if (hovering && canScale)
        {
            animationTime += AnimationRate * dt;
            goal = curve.Evaluate(animationTime);
        }
        else
        {
            eventTriggeredStart = false;
            animationTime -= AnimationRate * dt;
            // The curve is mirrored for the way back, so shrinking starts with the same easing as
            // swelling; on a straight line both give the plain animationTime.
            goal = 1f - curve.Evaluate(1f - animationTime);
            if (!eventTriggeredEnd)
            {
                eventTriggeredEnd = true;
                OnHoverEnd.Invoke();
            }
        }

        smoothScale = MathX.SmoothDamp(smoothScale, goal, ref scaleVelocity, SmoothTime, dt);
        if (IsAlive(scaleByZ))
        {
            // With a base of 1, a smoothScale of 0 gives 1 and a smoothScale of 1 gives 1.1.
            scaleByZ.scaleMultiplier = (Swell * smoothScale + 1f) * startZScale;
        }
    }

    private void TestDraggedObject(Vector3 at)
    {
        // Cleared before the probe, so hovering lasts only while this object's own collider is
        // among the hits.
        hovering = false;
        foreach (Collider2D collider in Physics2D.OverlapBoxAll(new Vector2(at.X, at.Y), new Vector2(ProbeSize, ProbeSize), 0f))
        {
            if (!ReferenceEquals(collider.SceneObject, SceneObject))
            {
                continue;
            }

            if (!eventTriggeredStart)
            {
                eventTriggeredStart = true;
                eventTriggeredEnd = false;
                OnHoverStart.Invoke();
            }

            hovering = canHover;
            return;
        }
    }

    public void SetColliderEnabled(bool on)
    {
        Collider2D? own = myCollider ?? GetComponent<Collider2D>();
        if (IsAlive(own))
        {
            own.Enabled = on;
        }
    }
}
