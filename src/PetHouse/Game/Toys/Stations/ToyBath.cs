/*
 * Runs a pet's stay in the bath: the shower, the pet's reactions and the bubbles. OnTouch starts
 * the shower and alternates a happy animation with a jump, during which canInteract is false and
 * the pet cannot be removed. Update counts the shower down after the touch ends. FixedUpdate moves
 * bubbleTimer, the time at which the bubble animation is posed, by the state in
 * sponge.bubbleState. Sponge and bath both write that state: contact raises the bubbles, shower
 * and removal lower them. EndEquip shows the sponge and BeginRemove hides it.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Skeletal;
using Engine.Timing;
using Engine.Tweening;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Stations;

/// <summary>
/// The bath: a pet stays in it while the child plays, touching the bath runs the shower and makes the
/// pet react, and the sponge soaps it. Untouched for the seated time, the pet leaves.
/// </summary>
public class ToyBath : ToyBase
{
    /// <summary>
    /// Upper end of bubbleTimer. With the default multiplier of 0.33 a second of soaping adds 0.33,
    /// so full foam takes about 7.6 seconds.
    /// </summary>
    public const float FullBubbles = 2.5f;

    public ParticleSystem? showerParticles;
    public Transform? jumpLocation;
    public ParticleSystem?[] splashParticles = [];
    public BathSponge? sponge;
    public float bubbleMultiplier = 0.33f;
    public float interactionTimeAfterTouch = 2f;
    public float jumpUpDuration = 0.4f;
    public float jumpDownDuration = 0.5f;
    public float interactionTimer;
    public bool runEndTimer;
    public bool dragging;
    public bool playingHappyAnim;
    public IPetTouch? touch;
    public bool canInteract = true;
    public List<SkeletonEvent> events = [];
    public float bubbleTimer;

    /// <summary>
    /// Answers for the shower in a bath without shower particles; with particles, ShowerEmitting
    /// asks them instead.
    /// </summary>
    private bool showerRunning;

    public override bool CanLetGo => canInteract;

    public bool ShowerEmitting => showerParticles is not null ? showerParticles.IsEmitting : showerRunning;

    protected override void Awake()
    {
        base.Awake();
        toy_type = ToyType.Bath;
    }

    protected override void Start()
    {
        events = [];
        ApplyBubbles(0f);
        sponge?.SceneObject.SetActive(false);
        interactionTimer = interactionTimeAfterTouch;
    }

    public override void BeginEquip(SceneObject obj)
    {
        // The bubbles may still hang on the last pet, so they go back to the sponge before the
        // next one is seated.
        ResetBubblesToSponge();
        base.BeginEquip(obj);
        obj.Transform.SetParent(Transform, keepWorld: true);
        Invoke(() => SoundController.Play(Sounds.BathEquip), 0.7f);
    }

    public override void EndEquip()
    {
        canInteract = true;
        if (sponge is not null)
        {
            sponge.SceneObject.SetActive(true);
            sponge.ScaleIn();
        }

        base.EndEquip();
    }

    public override void OnTouch(IPetTouch newTouch)
    {
        base.OnTouch(newTouch);
        // A touch starts both timers over. The end timer stays off until Update sees the touch
        // end, so a held touch keeps the shower on.
        equipedTimer = 0f;
        runEndTimer = false;
        interactionTimer = interactionTimeAfterTouch;
        PlayShowerParticles();
        touch = newTouch;
        dragging = true;
        AnimalBehaviour? pet = animal;
        if (pet is null || pet == null || !canInteract)
        {
            return;
        }

        // Touches alternate: the first plays Happy, the second starts the jump and clears the
        // flag, so the third plays Happy again. A touch during the jump has already returned above
        // and only feeds the shower.
        if (!playingHappyAnim)
        {
            pet.PlayAnimation(pet.animList?.Happy, true);
            playingHappyAnim = true;
            return;
        }

        canInteract = false;
        if (jumpLocation is not null)
        {
            pet.Transform.TweenPosition(jumpLocation.Position, jumpUpDuration).SetEase(Ease.OutCubic);
        }

        pet.PlayAnimation(pet.animList?.InTheAir, true);
        pet.PlayAnimation(pet.animList?.Neutral, true);
        playingHappyAnim = false;
        StartRoutine(HappyJump());
    }

    /// <summary>
    /// Brings down the pet that OnTouch sent up. With the defaults the waits are 0.37 and 0.47
    /// seconds, each 0.03 short of its tween, so canInteract stays false for about 0.84 seconds.
    /// The pet is tested after each wait because it can be gone by then.
    /// </summary>
    private IEnumerator HappyJump()
    {
        yield return new WaitForSeconds(jumpUpDuration - 0.03f);
        if (animal is null || animal == null)
        {
            yield break;
        }

        animal.Transform.TweenPosition(SeatPosition, jumpDownDuration).SetEase(Ease.InCubic);
        yield return new WaitForSeconds(jumpDownDuration - 0.03f);
        AnimalBehaviour? pet = animal;
        if (pet is null || pet == null)
        {
            yield break;
        }

        pet.PlayAnimation(pet.animList?.Idle, true);
        canInteract = true;
        pet.PlayAnimation(pet.animList?.Happy, true);
        SoundController.Play(Sounds.WaterSplash);
        foreach (ParticleSystem? p in splashParticles)
        {
            p?.Play();
        }
    }

    protected override void Update()
    {
        StepToy();
        InteractionEndCheck();
        if (!dragging)
        {
            return;
        }

        // Held at zero while the touch lasts, so the seated time counts only from the release.
        equipedTimer = 0f;
        if (touch is null || touch.Ended)
        {
            runEndTimer = true;
            dragging = false;
        }
    }

    protected override void FixedUpdate()
    {
        // The shower outranks the sponge: while it emits, the state becomes Decreasing at each
        // step, whatever the sponge wrote.
        if (ShowerEmitting && sponge is not null)
        {
            sponge.bubbleState = AnimalBubbleState.Decreasing;
        }

        AnimalBubbleState bubbles = sponge?.bubbleState ?? AnimalBubbleState.Paused;
        float step = Time.FixedDeltaTime * bubbleMultiplier;
        switch (bubbles)
        {
            case AnimalBubbleState.Decreasing:
                bubbleTimer -= step;
                if (bubbleTimer <= 0f)
                {
                    sponge!.bubbleState = AnimalBubbleState.Paused;
                    if (IsAlive(animal))
                    {
                        bubbleTimer = 0f;
                    }
                    else
                    {
                        bubbleTimer = 0f;
                        // The bubbles are gone and no live pet is in the bath, so they are hung
                        // back on the sponge for the next visit.
                        ResetBubblesToSponge();
                    }

                    return;
                }

                break;
            case AnimalBubbleState.Increasing:
                bubbleTimer += step;
                if (bubbleTimer >= FullBubbles)
                {
                    bubbleTimer = FullBubbles;
                    sponge!.bubbleState = AnimalBubbleState.Paused;
                    return;
                }

                break;
        }

        ApplyBubbles(bubbleTimer);
    }

    public override void BeginRemove()
    {
        // Refused in the middle of the happy jump, while its tween and routine still move the pet.
        if (!canInteract)
        {
            return;
        }

        if (sponge is not null)
        {
            sponge.ReturnToOrigin(true);
            sponge.SceneObject.SetActive(false);
        }

        base.BeginRemove();
        runEndTimer = false;
        interactionTimer = interactionTimeAfterTouch;
        StopShower();
        // The bubbles are not cut off: this only sets the state, and FixedUpdate goes on lowering
        // them while the pet leaves.
        EndBathBubbles();
        SoundController.instance?.StopLoopSound(Sounds.BathLoop);
        SoundController.Play(Sounds.BathLeave);
    }

    public override void EndRemove()
    {
        if (animalObject is { } obj)
        {
            obj.Transform.SetParent(World.instance?.gameParent?.Transform, keepWorld: true);
            obj.Transform.Rotation = Quaternion.Identity;
        }

        animal?.mindBubble?.Show(MindBubbleState.Heart, 1.5f);
        base.EndRemove();
    }

    public void ResetBubblesToSponge()
    {
        SkeletonAnimation? bubbles = sponge?.skeleton;
        if (bubbles is null || sponge is null)
        {
            return;
        }

        bubbles.Transform.SetParent(sponge.Transform, keepWorld: false);
        // The scale is local to the parent, so it is set again after the change.
        // BathSponge.OnTriggerStay2D looks for this parent before it moves the bubbles to a pet.
        bubbles.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
    }

    public void PlayShowerParticles()
    {
        // A shower that is already on is left alone, so its loop sound is not asked for again at
        // each touch.
        if (ShowerEmitting)
        {
            return;
        }

        SoundController.instance?.PlayLoopSoundAt(Sounds.BathLoop, Transform.Position.X, 1f);
        showerParticles?.Play();
        showerRunning = true;
    }

    /// <summary>
    /// Called when the countdown runs out, and by the sponge at contact so that soaping can begin
    /// without the shower.
    /// </summary>
    public void OnInteractionEnd()
    {
        StopShower();
        SoundController.instance?.StopLoopSound(Sounds.BathLoop);
        if (animal is { } pet && pet != null)
        {
            pet.PlayAnimation(pet.animList?.Neutral, true);
            pet.PlayAnimation(pet.animList?.Idle, true);
        }
    }

    public void RunIteractionTimer(float seconds)
    {
        interactionTimer = seconds;
        runEndTimer = true;
    }

    public void ResetInteractionTimer()
    {
        equipedTimer = 0f;
        interactionTimer = interactionTimeAfterTouch;
    }

    public void InteractionEndCheck()
    {
        if (!runEndTimer)
        {
            return;
        }

        if (interactionTimer <= 0f)
        {
            runEndTimer = false;
            // Refilled by adding to what is left: a timer at -0.01 becomes 1.99 with the default
            // of 2 seconds.
            interactionTimer += interactionTimeAfterTouch;
            OnInteractionEnd();
        }
        else
        {
            interactionTimer -= Time.DeltaTime;
        }
    }

    public bool IsInteractable() => canInteract;

    public void EndBathBubbles()
    {
        if (sponge is not null)
        {
            sponge.bubbleState = AnimalBubbleState.Decreasing;
        }
    }

    private void StopShower()
    {
        showerParticles?.Stop();
        showerRunning = false;
    }

    /// <summary>
    /// Poses the bubble skeleton at the given time. Without a sponge, skeleton or animation nothing
    /// is drawn from it, but bubbleTimer still keeps its count.
    /// </summary>
    private void ApplyBubbles(float time)
    {
        if (sponge?.skeleton?.Skeleton is { } skeleton && sponge.GetBubbleAnimation() is { } anim)
        {
            anim.Apply(skeleton, time, time, false, events, 1f, MixBlend.Replace, MixDirection.In);
        }
    }
}
