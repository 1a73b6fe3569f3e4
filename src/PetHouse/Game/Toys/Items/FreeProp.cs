using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Physics;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Items;

/// <summary>
/// A loose thing on the house floor that the child picks up, drags and throws: while held it follows
/// the finger at its own depth, and let go it flies on with the speed the finger gave it.
/// </summary>
public abstract class FreeProp : Behaviour, ITouchReceiver, ICollisionHandler
{
    /// <summary>How hard a held prop is pulled towards the finger (velocity per unit of distance).</summary>
    public const float FollowGain = 20f;

    public const string FloorTag = "Bottom";
    public const string AnimalTag = "Animal";

    public Rigidbody? rb;
    public Collider? myCollider;
    public QuoxaTouch? touch;
    public bool dragging;
    public float lastZ;

    /// <summary>Whether dragging the prop to a screen edge scrolls the house.</summary>
    protected virtual bool ScrollsAtEdge => false;

    public virtual void OnTouch(QuoxaTouch newTouch) => BeginDrag(newTouch);

    protected void BeginDrag(QuoxaTouch newTouch)
    {
        touch = newTouch;
        dragging = true;
        if (IsAlive(rb))
        {
            rb.UseGravity = false;
            rb.WakeUp();
        }

        if (IsAlive(myCollider))
        {
            myCollider.SharedMaterial = null;
        }
    }

    /// <summary>The finger has been lifted: the prop falls and flies again.</summary>
    protected virtual void Release()
    {
        touch = null;
        dragging = false;
        if (IsAlive(rb))
        {
            rb.UseGravity = true;
        }
    }

    protected override void Update()
    {
        if (!dragging || touch is null)
        {
            return;
        }

        if (touch.HasEnded)
        {
            Release();
            return;
        }

        if (ScrollsAtEdge)
        {
            ScrollAtEdge(touch.screenPos.X);
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsAlive(rb))
        {
            return;
        }

        if (dragging && touch is not null)
        {
            Vector3 p = rb.Position;
            rb.Velocity = (new Vector3(touch.pos.X, touch.pos.Y, p.Z) - p) * FollowGain;
        }

        lastZ = rb.Position.Z;
    }

    /// <summary>The camera's move for a finger at screen x this frame: towards the edge it is near, faster the nearer.</summary>
    public static float EdgeScroll(float x, float screenWidth, float deltaTime) => DragEdgeScroll.Step(x, screenWidth, deltaTime);

    private static void ScrollAtEdge(float x)
    {
        float dx = EdgeScroll(x, Screen.Width, Time.DeltaTime);
        if (dx != 0f && World.instance?.camMovement is { } camera && camera != null)
        {
            camera.MovePosition(dx);
        }
    }

    /// <summary>On the floor a prop keeps the depth it was last moved at.</summary>
    protected void KeepFloorDepth(Collision collision)
    {
        if (dragging || !IsAlive(rb) || !collision.SceneObject.CompareTag(FloorTag))
        {
            return;
        }

        rb.Velocity = rb.Velocity with { Z = 0f };
        rb.Position = rb.Position with { Z = lastZ };
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    public virtual void OnCollisionStay(Collision collision)
    {
    }

    protected static AnimalBehaviour? PetOf(Collision collision) =>
        collision.Rigidbody?.SceneObject.GetComponent<AnimalBehaviour>() ?? collision.SceneObject.GetComponent<AnimalBehaviour>();
}
