/*
 * Measures a ride in bounces instead of time. EndEquip lifts the pet and calls StartJump, which
 * settles height, turn and count for one bounce; EquipedUpdate then runs AnimateJump until the pet
 * lands and calls StartJump again. OnTouch just stores a bonusAction, which the next StartJump
 * uses up. When the count is full, StartJump calls BeginRemove itself, so code after that call
 * must check state. SetPicturePivot also serves the seesaw and the skateboard.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Rides;

/// <summary>
/// The trampoline: the seated pet bounces a fixed number of times and hops off. A touch queues a
/// trick for the next bounce, which goes higher and starts the count over.
/// </summary>
public class ToyTrampoline : ToyBase
{
    /// <summary>The seated pet turns about its middle, this far above its feet.</summary>
    public const float PivotLift = 0.6f;

    public int jumpCount = 5;
    public float trampolineJumpSpeed = 1.5f;
    public float trampolineJumpHeight = 1.5f;
    public float bonusJumpHeight = 1f;
    public float finalJumpHeight;
    public float bonusRotation;
    public float currentRotation;
    public float jumpAnimPhase;
    public int jumpCounter;
    public string? trampolineAnimation;
    public BonusAction bonusAction;
    public bool rotate;
    public List<(BonusAction Action, int Degrees)> bonusPairs = [];
    public BonusAction prevBonusAction;

    protected override void Awake()
    {
        base.Awake();
        bonusPairs =
        [
            (BonusAction.Rotate180, 180), (BonusAction.Rotate360, 360),
            (BonusAction.RotateNegative360, -360), (BonusAction.Rotate720, 720),
        ];
        bonusAction = BonusAction.None;
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        // Overwrites a trick still waiting, so the last touch before the landing decides.
        bonusAction = (BonusAction)Rng.Range(0, 4);
    }

    public override void EndEquip()
    {
        base.EndEquip();
        if (animal is { } pet)
        {
            // Contact with the trampoline is switched off before the pet's collider is enabled, so
            // the two don't push each other apart; EndRemove switches it on again.
            IgnoreContact(pet, true);
            if (pet.myCollider is { } sphere && sphere != null)
            {
                sphere.Enabled = true;
            }

            pet.Transform.Position += Transform.Up * PivotLift;
            SetPicturePivot(pet.SceneObject, -PivotLift);
        }

        StartJump();
    }

    public void StartJump()
    {
        SoundController.instance?.PlaySoundAt(Sounds.TrampolineHit, Transform.Position.X, 0f);
        rotate = false;
        currentRotation = 0f;
        finalJumpHeight = trampolineJumpHeight;
        if (prevBonusAction == BonusAction.Rotate180)
        {
            // A half turn left the pet upside down: this bounce turns it back.
            currentRotation = -180f;
            bonusAction = BonusAction.Rotate180;
        }

        foreach ((BonusAction action, int degrees) in bonusPairs)
        {
            if (action == bonusAction)
            {
                bonusRotation = degrees;
            }
        }

        if (bonusAction != BonusAction.None)
        {
            SoundController.Play(Sounds.AnimalYaaYY);
            // After the bounce that turns the pet back, None is stored, so a half turn is followed
            // by one return and not by an endless chain of them.
            prevBonusAction = prevBonusAction == BonusAction.Rotate180 ? BonusAction.None : bonusAction;
            animal?.EnableRotation();
            bonusAction = BonusAction.None;
            rotate = true;
            finalJumpHeight = trampolineJumpHeight + bonusJumpHeight;
            // Makes this bounce the first of a new count. As it happens before the test below, a
            // trick queued during the last bounce keeps the pet on the trampoline, and so does a
            // half turn still to be undone.
            jumpCounter = 0;
        }

        if (IsAlive(animator) && !string.IsNullOrEmpty(trampolineAnimation))
        {
            animator.Play(trampolineAnimation);
        }

        if (animal is { } pet && pet.AnimController is { } c && pet.animList is { } list)
        {
            c.PlayAni(list.Squat, false);
            c.AddToPlaySequence(list.InTheAir, true, 0f, 1f);
        }

        // With jumpCount 5, a count starting at 0 allows five bounces, and the sixth call removes
        // the pet instead.
        if (jumpCounter >= jumpCount)
        {
            BeginRemove();
            jumpCounter = 1;
        }
        else
        {
            jumpCounter++;
        }
    }

    public bool AnimateJump(Vector3 start, Vector3 end)
    {
        // The phase runs from 0 to 1 over one bounce; at speed 1.5 that takes about 0.67 seconds.
        jumpAnimPhase += Time.DeltaTime * trampolineJumpSpeed;
        if (animalObject is not { } obj)
        {
            // Without a pet the phase still advances, so the caller's cycle of landings goes on.
            return jumpAnimPhase >= 1f;
        }

        obj.Transform.Position = World.Parabola(start, end, finalJumpHeight, jumpAnimPhase) + new Vector3(0f, PivotLift, 0f);
        if (rotate)
        {
            Quaternion target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (jumpAnimPhase * bonusRotation + currentRotation) * MathF.PI / 180f);
            // Blends from the present rotation so the turn starts softly; from phase 0.5 on the
            // factor is 1 and the pet follows the target exactly. In a 360 trick the target is 180
            // degrees at that point.
            obj.Transform.Rotation = Quaternion.Slerp(obj.Transform.Rotation, target, Math.Clamp(2f * jumpAnimPhase, 0f, 1f));
        }

        if (jumpAnimPhase >= 1f)
        {
            // The last step usually carries the phase beyond 1, so the pet is put exactly on the
            // landing point.
            obj.Transform.Position = end + new Vector3(0f, PivotLift, 0f);
            return true;
        }

        return false;
    }

    public override void EquipedUpdate()
    {
        // Start and end are the same point, so the bounce goes straight up and down above the
        // seat.
        if (!AnimateJump(SeatPosition, SeatPosition))
        {
            return;
        }

        jumpAnimPhase = 0f;
        StartJump();
        // Straightens the pet for a plain bounce. The state test is needed because StartJump may
        // just have begun the removal, and a leaving pet's rotation is not to be touched here.
        if (!rotate && animalObject is { } obj && state == ToyState.Equipped)
        {
            obj.Transform.Rotation = Quaternion.Identity;
        }
    }

    public override void BeginRemove()
    {
        base.BeginRemove();
        jumpAnimPhase = 0f;
        if (animal is { } pet)
        {
            pet.Transform.Position -= Transform.Up * PivotLift;
            SetPicturePivot(pet.SceneObject, 0f);
            pet.DisableRotation();
        }
    }

    public override void EndRemove()
    {
        if (animal is { } pet)
        {
            // Done before base.EndRemove, while animal still refers to the pet whose contact was
            // switched off.
            IgnoreContact(pet, false);
        }

        base.EndRemove();
    }

    private void IgnoreContact(House.Pets.AnimalBehaviour pet, bool ignore)
    {
        if (IsAlive(myCollider) && pet.myCollider is { } sphere && sphere != null)
        {
            Engine.Physics.Physics.IgnoreCollision(sphere, myCollider, ignore);
        }
    }

    /// <summary>Moves the pet's picture (its first child) so that the pet turns about its middle.</summary>
    internal static void SetPicturePivot(SceneObject pet, float y)
    {
        if (pet.Transform.ChildCount > 0)
        {
            pet.Transform.GetChild(0).LocalPosition = new Vector3(0f, y, 0f);
        }
    }
}
