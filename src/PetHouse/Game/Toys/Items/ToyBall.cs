/*
 * Gives the house a ball that can be thrown and that pets can kick. Start registers it with the
 * world; OnTouch begins the drag and fills the interest timer, which Update runs down once the
 * ball is let go. Release caps the throw, and collisions then play the hit sound and let an
 * interested pet push the ball away.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Items;

/// <summary>
/// The house's ball: thrown, it catches the interest of nearby pets, which chase it for a few
/// seconds and kick it when they reach it.
/// </summary>
public class ToyBall : FreeProp, IToyBall
{
    /// <summary>Seconds the pets chase the ball after it was touched.</summary>
    public const float InterestSeconds = 5f;

    public SphereCollider? sphereCollider;
    public PhysicMaterial? pMat;
    public Transform? pivotTransform;
    public float offsetY;
    public bool offset;
    public float impulse = 2f;
    public float interestTimer { get; set; }
    public float maxThrowVelocity = 12f;

    protected override bool ScrollsAtEdge => true;

    protected override void Start()
    {
        if (World.instance is { } world)
        {
            // The world holds one ball, so a ball that starts later takes this one's place.
            world.ball = this;
        }
    }

    public override void OnTouch(QuoxaTouch newTouch)
    {
        interestTimer = InterestSeconds;
        // Shifts the body up to the picture; Release shifts it back. The two calls must stay
        // paired, or the ball is left displaced by offsetY.
        if (offset)
        {
            ToyOwl.RaisePicture(pivotTransform, sphereCollider, offsetY, Transform, true);
        }

        BeginDrag(newTouch);
    }

    protected override void Update()
    {
        base.Update();
        // The timer stands still while the ball is held, so the full 5 seconds begin at the
        // release. It stops at exactly 0.
        if (!dragging && interestTimer > 0f)
        {
            interestTimer = MathF.Max(0f, interestTimer - Time.DeltaTime);
        }
    }

    protected override void Release()
    {
        base.Release();
        if (IsAlive(rb))
        {
            // Done after the base release, so the cap applies to the velocity the ball has once
            // that has run.
            rb.Velocity = CapThrow(rb.Velocity, maxThrowVelocity);
        }

        if (IsAlive(myCollider))
        {
            myCollider.SharedMaterial = pMat;
        }

        if (offset)
        {
            ToyOwl.RaisePicture(pivotTransform, sphereCollider, offsetY, Transform, false);
        }
    }

    /// <summary>The throw's velocity, no longer than <paramref name="max"/>.</summary>
    public static Vector3 CapThrow(Vector3 velocity, float max)
    {
        float speed = velocity.Length();
        // Scales the length and keeps the direction: (0, 24, 0) with a max of 12 is multiplied by
        // 0.5 and gives (0, 12, 0). The second test keeps a zero speed out of the division.
        return speed > max && speed > 0f ? velocity * (max / speed) : velocity;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (dragging)
        {
            return;
        }

        // The value grows with the impact: a relative speed of 7.5 gives 0.5.
        SoundController.instance?.PlaySound(Sounds.BallHit, collision.RelativeVelocity.Length() / 15f, false, 0f, 0f);
        KeepFloorDepth(collision);
        // The tag may sit on the collider's object or on its rigidbody's; a collision without a
        // rigidbody counts as untagged there.
        if (!collision.SceneObject.CompareTag(AnimalTag) && collision.Rigidbody?.SceneObject.CompareTag(AnimalTag) != true)
        {
            return;
        }

        AnimalBehaviour? pet = PetOf(collision);
        if (pet is null)
        {
            return;
        }

        pet.AnimalCollision();
        if (pet.interestedInBall && IsAlive(rb) && collision.ContactCount > 0)
        {
            Vector3 normal = collision.GetContact(0).Normal;
            // Pushes away from the contact with a lift of half the impulse. With impulse 2 and a
            // normal of (1, 0, 0) the force is (2, 1, 0).
            rb.AddForce(normal * impulse + Vector3.UnitY * impulse * 0.5f, ForceMode.Impulse);
        }
    }

    public override void OnCollisionStay(Collision collision) => KeepFloorDepth(collision);
}
