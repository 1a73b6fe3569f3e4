/*
 * Draws the pet's double at a musical toy and plays its strikes. ActivateWithData dresses it as
 * the seated pet and starts the idle loop. The toy sets isInteracting and calls PlayAnimation for
 * each strike; Update returns to idle when the strike is complete, and asks the toy to end the
 * ride when the stored touch becomes a swipe.
 */
using Engine.Core;
using Engine.Physics2D;
using Engine.Skeletal;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Music;

/// <summary>
/// The pet's double at a musical toy: the same kind drawn in a playing pose, striking towards the
/// key the child touched; a swipe that starts on it ends the ride.
/// </summary>
public class FakeAnimal : Behaviour
{
    public Collider2D? myCollider;
    public SkeletonAnimation? skeloObj;
    public SkeloAnimationsController? animController;
    public ToyBase? toy;
    public bool isInteracting;
    public QuoxaTouch? touch;
    /// <summary>
    /// The latest strike's track; null once Update has seen it complete. Idle loops are not stored
    /// here.
    /// </summary>
    public TrackEntry? trackEntry;

    /// <summary>Strike left, centre and right.</summary>
    public AnimationReferenceAsset?[] animsRef = new AnimationReferenceAsset?[3];

    /// <summary>The first is the idle loop.</summary>
    public AnimationReferenceAsset?[] idleAnimsRef = [];

    public List<SkeloAni>? anims;
    public List<SkeloAni>? idleAnims;

    public void ActivateWithData(AnimalBehaviour pet)
    {
        isInteracting = false;
        if (IsAlive(skeloObj))
        {
            // The skeleton is needed for the skin set below, so it is initialized first if it is
            // not yet valid.
            if (!skeloObj.Valid)
            {
                skeloObj.Initialize();
            }

            if (skeloObj.Skeleton is { } skeleton)
            {
                skeleton.SetSkin(pet.initAs.ToString());
                skeleton.SetSlotsToSetupPose();
                skeloObj.AnimationState?.Apply(skeleton);
            }

            animController ??= new SkeloAnimationsController(skeloObj);
        }

        InitAnims();
        PlayAnimation(AnimationDirection.None);
    }

    public void InitAnims()
    {
        // The animations are registered once and reused for later pets. Without a controller
        // nothing is marked as done, so the next activation tries again.
        if (anims is not null || animController is null)
        {
            return;
        }

        anims = animController.AddRef(animsRef, 0);
        idleAnims = animController.AddRef(idleAnimsRef.Take(1), 0);
    }

    public void PlayAnimation(AnimationDirection direction)
    {
        // Without isInteracting any direction gives the idle loop, so a caller must set it before
        // asking for a strike.
        if (!isInteracting)
        {
            PlayIdleAnimations();
            return;
        }

        // A running strike is not cut short; a direction that arrives meanwhile is dropped, not
        // queued.
        if (trackEntry is { IsComplete: false })
        {
            return;
        }

        // The numbers are places in animsRef, whose order is left, centre, right. None gives -1
        // and plays nothing.
        int strike = direction switch
        {
            AnimationDirection.Left => 0,
            AnimationDirection.Center => 1,
            AnimationDirection.Right => 2,
            _ => -1,
        };
        if (strike >= 0 && anims is { } list && strike < list.Count)
        {
            trackEntry = animController?.PlayAni(list[strike], false);
        }
    }

    public void PlayIdleAnimations()
    {
        if (idleAnims is { Count: > 0 } idle)
        {
            animController?.PlayAni(idle[0], true);
        }
    }

    public void OnTouch(QuoxaTouch newTouch) => touch = newTouch;

    protected override void Update()
    {
        if (trackEntry is { IsComplete: true })
        {
            isInteracting = false;
            trackEntry = null;
            PlayAnimation(AnimationDirection.None);
        }

        if (touch is { gesture: TouchGesture.Swipe })
        {
            // Cleared before the toy is told, so one swipe asks for the removal once.
            touch = null;
            toy?.BeginRemove();
        }
    }
}
