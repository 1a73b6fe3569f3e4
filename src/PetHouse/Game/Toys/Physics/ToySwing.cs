using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Physics;

/// <summary>
/// The swing: a hinged 2D body that a landing pet sets swinging and a finger pushes, following
/// the finger's last move or a swipe; it creaks when its seat passes either end while nearly level.
/// Left empty it comes to rest.
/// </summary>
public class ToySwing : ToyBase
{
    /// <summary>The seat's weight, and the point it is pushed at, sit this far below it.</summary>
    public const float Reach = 2.5f;

    public QuoxaTouch? touch;
    public SceneObject? swingSeat;
    public Rigidbody2D? rb;
    public float force = 1f;
    public Vector3 lastPos;
    public Vector3 currentPos;
    public CollisionBase? triggerEntryDetector;

    /// <summary>
    /// The body's drag while no pet rides: an empty swing dies down within seconds and the physics
    /// lets it sleep, instead of swinging (and creaking) for many minutes on its hinge.
    /// </summary>
    public float emptyDrag = 0.5f;

    private (float Drag, float AngularDrag)? rideDrag;

    private Vector2 PushPoint
    {
        get
        {
            Transform seat = swingSeat?.Transform ?? Transform;
            Vector3 p = seat.Position - seat.Up * Reach;
            return new Vector2(p.X, p.Y);
        }
    }

    public override void EndEquip()
    {
        base.EndEquip();
        if (IsAlive(rb))
        {
            rb.CenterOfMass = -Vector2.UnitY * Reach;
            rb.AddForceAtPosition(new Vector2(-1f, 1f) * force, PushPoint, ForceMode2D.Impulse);
        }
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        if (IsAlive(animal) && touch is PetTouch { Touch: { } finger })
        {
            this.touch = finger;
            equipedTimer = 0f;
        }
    }

    public override void EquipedUpdate()
    {
        base.EquipedUpdate();
        SeatHold.Keep(this);
        if (touch is not { } finger)
        {
            return;
        }

        bool swipe = finger.gesture == TouchGesture.Swipe;
        if (!finger.HasEnded)
        {
            if (!swipe)
            {
                lastPos = finger.pos;
                return;
            }

            Quaternion seatTurn = swingSeat?.Transform.Rotation ?? Quaternion.Identity;
            Vector3 direction = Vector3.Transform(new Vector3(finger.swipeDirection, 0f), seatTurn);
            Push(-new Vector2(direction.X, direction.Y) * MathF.Max(finger.swipeDistance, 1.5f) * force);
        }
        else if (!swipe)
        {
            currentPos = finger.pos;
            Vector3 move = (lastPos - currentPos) * force;
            Push(-new Vector2(move.X, move.Y));
        }

        touch = null;
    }

    private void Push(Vector2 impulse)
    {
        if (IsAlive(rb))
        {
            rb.AddForceAtPosition(impulse, PushPoint, ForceMode2D.Impulse);
        }
    }

    protected override void Update()
    {
        StepToy();
        SettleWhenEmpty();
        UpdateSound();
    }

    private void SettleWhenEmpty()
    {
        if (!IsAlive(rb))
        {
            return;
        }

        // The ride keeps the drag the scene gave the body; the hinge turns the seat's swing into
        // both its spin and its travel, so both are slowed.
        rideDrag ??= (rb.Drag, rb.AngularDrag);
        bool riding = IsAlive(animal);
        rb.Drag = riding ? rideDrag.Value.Drag : emptyDrag;
        rb.AngularDrag = riding ? rideDrag.Value.AngularDrag : emptyDrag;
    }

    public void UpdateSound()
    {
        if (triggerEntryDetector?.activeCollider is not { } hit)
        {
            return;
        }

        Quaternion q = swingSeat?.Transform.Rotation ?? Transform.Rotation;
        if (MathF.Abs(q.Z) <= 0.3f)
        {
            float x = Transform.Position.X;
            if (hit.SceneObject.Name == "left")
            {
                SoundController.instance?.PlaySoundAt(Sounds.ToySwingLeft, x, 0f);
            }
            else if (hit.SceneObject.Name == "right")
            {
                SoundController.instance?.PlaySoundAt(Sounds.ToySwingRight, x, 0f);
            }
        }

        triggerEntryDetector.SetCollider(null);
    }
}
