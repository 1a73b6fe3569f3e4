/*
 * Controls a pet's physical body while it is dragged, thrown, seated or sliding. During a drag
 * UpdatePosition steers the body by velocity, Release caps the throw and hands the pet to the
 * world, and StepRighting turns a tumbled pet upright. A pet has either a 3D body (rb, myCollider)
 * or a 2D one (rb2d, myCollider2D): Toggle2DPhysics takes one off and Update2DToggle puts the
 * other on. The methods for the 3D body therefore test rb or myCollider first and skip that work
 * in 2D mode.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Timing;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Pets;

// Dragging, throwing, landing, righting and the switch between the 3D body and the slide's 2D body.
public partial class AnimalBehaviour
{

    public void UseToy(IOccupiedToy seat)
    {
        toy = seat;
        Transform.Rotation = Quaternion.Identity;
        SetGravity(false);
        if (EngineObject.IsAlive(rb))
        {
            rb.Velocity = Vector3.Zero;
        }

        SetState(AnimalState.InToy);
    }

    public void PutInside(float x, float y, float z)
    {
        mindBubble?.Hide();
        if (EngineObject.IsAlive(rb))
        {
            // Stops the body first, so no speed from a drag or fall is left over when it becomes
            // kinematic.
            rb.Velocity = Vector3.Zero;
        }

        Transform.Position = new Vector3(x, y, z);
        Vector3 e = Transform.EulerAngles;
        // Only the roll around Z is cleared; X and Y keep their angles.
        Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
        SetState(AnimalState.InPod);
        // Set after SetState, so they have the last word over body flags that entering or leaving
        // a state may change, as ExitEating does with SetKinematic(false).
        SetKinematic(true);
        SetGravity(false);
        if (EngineObject.IsAlive(myCollider))
        {
            // As a trigger, the collider no longer pushes other bodies away from the pet's place.
            myCollider.IsTrigger = true;
        }
    }

    public void Sleep()
    {
        DisableRagdoll();
        SetKinematic(true);
        Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    public virtual void InitBedSeatData(int seat, bool showTimer, bool enteredByContact) =>
        bedData = new BedSeatData(seat, showTimer, enteredByContact);

    /// <summary>
    /// Hands the body over to the physics engine. It changes neither isRagdoll nor the rotation
    /// constraints; EnableRotation frees the roll.
    /// </summary>
    public void EnableRagdoll()
    {
        if (EngineObject.IsAlive(rb))
        {
            rb.IsKinematic = false;
            rb.DetectCollisions = true;
            rb.UseGravity = true;
        }
    }

    /// <summary>
    /// Locks rotation and clears the flag but leaves the body dynamic; Sleep makes it kinematic
    /// itself.
    /// </summary>
    public void DisableRagdoll()
    {
        if (EngineObject.IsAlive(rb))
        {
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        isRagdoll = false;
    }

    public void EnableRotation()
    {
        if (EngineObject.IsAlive(rb))
        {
            // Z stays free, so the pet can only roll in the plane facing the camera, not turn away
            // from it.
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        }

        if (EngineObject.IsAlive(myCollider))
        {
            myCollider.SharedMaterial = pMatRagdoll;
        }
    }

    public void DisableRotation()
    {
        if (EngineObject.IsAlive(rb))
        {
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        if (EngineObject.IsAlive(myCollider))
        {
            myCollider.SharedMaterial = pMat;
        }
    }

    /// <summary>
    /// Calling it again with the mode unchanged swaps nothing and only stores slide, which is read
    /// when a 2D body is built.
    /// </summary>
    public void Toggle2DPhysics(bool enable, bool slideMode)
    {
        slide = slideMode;
        if (enable && !physics2D)
        {
            kept3DBody = TakeOff(rb);
            kept3DCollider = TakeOff(myCollider);
            // The fields must be null before Update2DToggle, which builds nothing while it finds a
            // living body.
            rb = null;
            myCollider = null;
            physics2D = true;
        }
        else if (!enable && physics2D)
        {
            kept2DBody = TakeOff(rb2d);
            kept2DCollider = TakeOff(myCollider2D);
            // The box collider has no kept slot, so it is destroyed instead of taken off.
            EngineObject.DestroyImmediate(boxCollider2D);
            rb2d = null;
            myCollider2D = null;
            boxCollider2D = null;
            physics2D = false;
        }

        Update2DToggle();
    }

    /// <summary>Builds the body of the current mode when the pet has none.</summary>
    public void Update2DToggle()
    {
        if ((EngineObject.IsAlive(rb2d)) || (EngineObject.IsAlive(rb)))
        {
            return;
        }

        if (physics2D)
        {
            rb2d = PutBackOrAdd(ref kept2DBody);
            // Every setting is written again, because a body put back may not have the values a
            // new one needs.
            rb2d.AngularDrag = 0f;
            rb2d.Drag = 0f;
            rb2d.Interpolation = RigidbodyInterpolation2D.Interpolate;
            myCollider2D = PutBackOrAdd(ref kept2DCollider);
            // An offset equal to the radius puts the circle's lowest point at the pet's origin:
            // 0.6 - 0.6 = 0. The 3D sphere below is placed the same way.
            myCollider2D.Offset = new Vector2(0f, 0.6f);
            myCollider2D.Radius = 0.6f;
            myCollider2D.SharedMaterial = slide ? pMat2DSlide : pMat2D;
            return;
        }

        rb = PutBackOrAdd(ref kept3DBody);
        rb.AngularDrag = 0f;
        // A 3D body starts held in place; EnableRagdoll or SetKinematic(false) must release it
        // before velocity moves it.
        rb.IsKinematic = true;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        myCollider = PutBackOrAdd(ref kept3DCollider);
        myCollider.Center = new Vector3(0f, 0.6f, 0f);
        myCollider.Radius = 0.6f;
        myCollider.SharedMaterial = pMat;
    }

    // The slide switches a pet's bodies at every ride: the bodies taken off are kept and put back
    // at the next switch (in the state of new ones) instead of being destroyed and made again.
    private Rigidbody? kept3DBody;
    private SphereCollider? kept3DCollider;
    private Rigidbody2D? kept2DBody;
    private CircleCollider2D? kept2DCollider;

    // The slide's bodies are made with the pet, so that even its first ride makes nothing.
    private void KeepSlideBodies()
    {
        // Makes a part only when it is neither kept nor in use, so repeated calls do not add a
        // second one.
        if (!SceneObject.Keeps(kept2DBody) && !EngineObject.IsAlive(rb2d))
        {
            kept2DBody = SceneObject.KeepNewComponent<Rigidbody2D>();
        }

        if (!SceneObject.Keeps(kept2DCollider) && !EngineObject.IsAlive(myCollider2D))
        {
            kept2DCollider = SceneObject.KeepNewComponent<CircleCollider2D>();
        }
    }

    /// <summary>
    /// Returns the part only if it can be used again. One that cannot be kept is destroyed, and the
    /// null result makes PutBackOrAdd create a new one.
    /// </summary>
    private T? TakeOff<T>(T? part) where T : Component
    {
        if (!EngineObject.IsAlive(part))
        {
            return null;
        }

        if (!part.CanBeKept)
        {
            EngineObject.DestroyImmediate(part);
            return null;
        }

        SceneObject.TakeOffComponent(part);
        return part;
    }

    private T PutBackOrAdd<T>(ref T? kept) where T : Component, new()
    {
        T? part = kept;
        // The slot is emptied first, so a part is not listed as kept while it is in use. If
        // putting it back fails, a new component takes its place.
        kept = null;
        return part is not null && SceneObject.PutBackComponent(part) ? part : SceneObject.AddComponent<T>();
    }

    /// <summary>The pet chases the finger along its own depth line.</summary>
    public void UpdatePosition()
    {
        Camera? cam = World.instance?.gameCamera ?? Camera.Main;
        if (touch is null || cam is null || rb is null || rb == null)
        {
            return;
        }

        Vector2 s = touch.touch.Position;
        Vector3 target = cam.ScreenToWorldPoint(new Vector3(s.X, s.Y, 0f));
        Vector3 p = Transform.Position;
        // Aims 0.5 below the finger and keeps the pet's own Z, so dragging does not change its
        // depth.
        target = new Vector3(target.X, target.Y - 0.5f, p.Z);
        // Speed grows with distance: 0.1 units away gives 2 units a second, and the pet slows as
        // it nears the target.
        rb.Velocity = (target - p) * 20f;
    }

    private void EnterDragging()
    {
        PlaySound(Sounds.AnimalPickup, 2f);
        PlayAnimation(animList?.Surprise, true);
        // Surprise and Neutral are on the emotion track, so they play alongside InTheAir on the
        // movement track.
        AnimController?.AddToPlaySequence(animList?.Neutral, false, 0f, 1f);
        ignoreCollisionTimer = 0f;
        PlayAnimation(animList?.InTheAir, true);
        SetGravity(false);
        // UpdatePosition moves the pet through its velocity, which needs a body that is not
        // kinematic, and gravity would pull it off the finger.
        SetKinematic(false);
    }

    private void UpdateDragEdgeScroll()
    {
        if (state != AnimalState.Dragging || touch is null)
        {
            return;
        }

        float dx = DragEdgeScroll.Step(touch.touch.Position.X, Screen.Width, Time.DeltaTime);
        if (dx != 0f)
        {
            World.instance?.MoveCameraBy(dx);
        }
    }

    /// <summary>The finger lifted: the pet flies off with its speed capped, and the house looks for a drop target.</summary>
    private void Release()
    {
        EnableRagdoll();
        interact_type = InteractionTypes.Drop;
        if (EngineObject.IsAlive(rb))
        {
            rb.Mass = defaultMass;
            Vector3 v = rb.Velocity;
            float length = v.Length();
            if (length > maxThrowVelocity)
            {
                // Scales the speed without changing direction: with a limit of 10, a velocity of
                // (12, 16, 0), length 20, becomes (6, 8, 0).
                rb.Velocity = v / length * maxThrowVelocity;
            }
        }

        SetGravity(true);
        // The state is set before the world is told, so a drop handler that puts the pet into
        // another state is not overruled. The touch is cleared only afterwards, because the
        // handler receives it.
        SetState(AnimalState.GetBackUp);
        if (touch is not null)
        {
            World.OnAnimalRelease(this, touch);
        }

        touch = null;
        if (World.instance is { } world)
        {
            world.isDraggingObject = false;
            world.draggingObject = null;
        }
    }

    private void Land()
    {
        SetState(AnimalState.Walking);
        PlaySound(Sounds.AnimalDrop, 1f, Transform.Position.X);
        SpawnPoof();
    }

    private void UpdateSwipeOut()
    {
        if (state != AnimalState.InToy || touch is null || touch.gesture != TouchGesture.Swipe)
        {
            return;
        }

        IOccupiedToy? seat = activeToy ?? toy;
        if (seat is null)
        {
            return;
        }

        // A swipe does not lift a pet off the toilet, and the touch is kept.
        if (seat.ToyKind == IOccupiedToy.ToyTypeToilet)
        {
            return;
        }

        // A bath lets go only when CanLetGo is true, other toys at once. The touch is used up
        // either way, so one swipe makes one attempt.
        if (seat.ToyKind != IOccupiedToy.ToyTypeBath || seat.CanLetGo)
        {
            seat.jump = false;
            seat.BeginRemove();
        }

        touch = null;
    }

    /// <summary>After a toy tumbled the pet: once it is nearly still, ease it upright, then walk.</summary>
    private void StepRighting()
    {
        if (delayFrame)
        {
            delayFrame = false;
            return;
        }

        if (rb is null || rb == null || rb.Speed > 0.02f)
        {
            return;
        }

        rb.AngularVelocity = Vector3.Zero;
        // DeltaAngle gives the signed short way round: 350 degrees becomes -10, so the pet turns
        // back by 10 instead of through 350.
        float z = MathX.DeltaAngle(0f, Transform.EulerAngles.Z);
        z = MathX.SmoothDampAngle(z, 0f, ref rotVal, 0.01f, Time.DeltaTime);
        Transform.EulerAngles = new Vector3(0f, 0f, z);
        // The last degree is snapped, since easing would only creep towards zero; rotation is
        // locked before the pet walks again.
        if (MathF.Abs(MathX.DeltaAngle(0f, z)) <= 1f)
        {
            DisableRotation();
            Transform.Rotation = Quaternion.Identity;
            SetState(AnimalState.Walking);
        }
    }

    // Shared by every pet: filled and read within one ground check. Any overlap past the first few
    // cannot change the answer, since at most one of them is the pet itself.
    private static readonly Collider[] groundHits = new Collider[16];

    /// <summary>A grounded walking pet pushes itself and feels the floor's drag.</summary>
    private void UpdateGround()
    {
        // A pet in 2D mode has no 3D body and so counts as not grounded.
        if (myCollider is null || myCollider == null || isRagdoll || rb is null || rb == null)
        {
            isGrounded = false;
            return;
        }

        float sx = Transform.LocalScale.X;
        // The sphere is lowered by 0.02 so that it overlaps a floor the pet merely rests on. One
        // scale axis is enough because ScaleBy sets all three alike.
        Vector3 centre = Transform.Position + myCollider.Center * sx + new Vector3(0f, -0.02f, 0f);
        int mask = World.instance?.groundMask ?? Physics.AllLayers;
        isGrounded = false;
        int count = Physics.OverlapSphereNonAlloc(centre, myCollider.Radius * sx, groundHits, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            Collider hit = groundHits[i];
            // Skips the pet's own collider and others attached to its body, which would otherwise
            // make it grounded in mid-air.
            if (hit != myCollider && hit.AttachedRigidbody != rb)
            {
                isGrounded = true;
                break;
            }
        }

        // Drag is removed in the air, so throws and falls are not slowed.
        rb.Drag = isGrounded ? moveDrag : 0f;
    }

    /// <summary>
    /// A tumbling pet that touches the floor loses its speed in depth and returns to lastZ, while X
    /// and Y motion goes on.
    /// </summary>
    private void RagdollFloorRule(SceneObject other)
    {
        if (!isRagdoll || !other.CompareTag("Bottom") || rb is null || rb == null)
        {
            return;
        }

        Vector3 v = rb.Velocity;
        rb.Velocity = new Vector3(v.X, v.Y, 0f);
        Vector3 p = rb.Position;
        rb.Position = new Vector3(p.X, p.Y, lastZ);
    }
}
