/*
 * Moves the sponge with the child's touch and turns its contact with the bath into foam and a
 * bubble state. OnTouch takes a touch, and Update follows it and sends the sponge home when it
 * ends. The trigger methods react only to the Touchable of the sponge's own bath, held in
 * bathTouchable from enter to exit. They write bubbleState, which ToyBath reads in its FixedUpdate
 * to grow or shrink the bubble animation, and they drive the bath's interaction timer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Tweening;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Stations;

/// <summary>The bath's sponge: dragged over the pet in its bath it foams and soaps the pet.</summary>
public class BathSponge : Behaviour, ITouchReceiver, ITriggerHandler2D
{
    public const float ReturnSpeed = 15f;

    public Transform? origin;
    public ParticleSystem? spongeParticles;
    public ToyBath? bath;
    public AnimationReferenceAsset? animRef;
    public SkeletalAnimation? bubblesAnim;
    public SkeletonAnimation? skeleton;
    public AnimalBubbleState bubbleState;
    public Vector3 touchOffset;
    public bool hasTouch;
    public QuoxaTouch? touch;
    public bool canInteract = true;
    public Touchable? bathTouchable;

    /// <summary>
    /// Set once the particles play, so OnTriggerStay2D starts them once and not at every physics
    /// step.
    /// </summary>
    private bool foaming;
    private Tweener<Vector3>? scaleIn;

    protected override void OnEnable() => bubblesAnim = ResolveBubbles();

    public SkeletalAnimation? GetBubbleAnimation() => bubblesAnim ??= ResolveBubbles();

    private SkeletalAnimation? ResolveBubbles() =>
        animRef is null ? null : skeleton?.Skeleton?.Data.FindAnimation(animRef.animationName);

    public bool HasTouch() => hasTouch;

    public void EnableInteraction() => canInteract = true;

    public void OnTouch(QuoxaTouch newTouch)
    {
        if (!canInteract)
        {
            return;
        }

        Vector3 p = Transform.Position;
        touchOffset = new Vector3(newTouch.pos.X, newTouch.pos.Y, p.Z) - p;
        touch = newTouch;
        hasTouch = true;
    }

    protected override void Update()
    {
        if (!hasTouch || touch is null)
        {
            return;
        }

        Transform.Position = new Vector3(touch.pos.X, touch.pos.Y, Transform.Position.Z) + touchOffset;
        if (touch.phase == Engine.Input.TouchPhase.Ended)
        {
            StopFoam();
            hasTouch = false;
            ReturnToOrigin(false);
        }
    }

    public void ReturnToOrigin(bool instant)
    {
        Vector3 home = origin is not null ? origin.Position : Transform.Position;
        if (instant)
        {
            // Killed before the position is set, or a tween still running could move the sponge
            // again.
            Tween.Kill(Transform);
            Transform.Position = home;
            hasTouch = false;
            canInteract = true;
            bathTouchable = null;
            return;
        }

        // Touches are refused until the tween ends and calls EnableInteraction; otherwise OnTouch
        // could take hold of a sponge that the tween is still moving.
        canInteract = false;
        Transform.TweenPosition(home, ReturnSpeed).SetSpeedBased().SetEase(Ease.OutBack).OnComplete(EnableInteraction);
    }

    public void ScaleIn()
    {
        // The full size is read before the scale is zeroed. A scale already at zero counts as one,
        // or the sponge would grow to nothing.
        Vector3 full = Transform.LocalScale == Vector3.Zero ? Vector3.One : Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;

        // Every ride scales the sponge in the same way: the ended tween of the last one runs again.
        if (scaleIn is null || !scaleIn.Rerun(full))
        {
            scaleIn = Transform.TweenLocalScale(full, 4f).SetSpeedBased().SetEase(Ease.OutElastic);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (bathTouchable is not null || OwnBathTouchable(other) is not { } touchable)
        {
            return;
        }

        // The shower is stopped before the state turns to Increasing: while it emits,
        // ToyBath.FixedUpdate sets the state back to Decreasing at every step.
        bath!.OnInteractionEnd();
        bathTouchable = touchable;
        bubbleState = AnimalBubbleState.Increasing;
        float x = Transform.Parent?.Position.X ?? Transform.Position.X;
        SoundController.instance?.PlayLoopSoundAt(Sounds.BathWashing, x, 1f);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (bathTouchable is null || OwnBathTouchable(other) != bathTouchable)
        {
            return;
        }

        bath!.ResetInteractionTimer();
        if (foaming)
        {
            return;
        }

        // Only the first contact moves the bubbles: once they hang on the pet this test fails,
        // until ToyBath.ResetBubblesToSponge returns them. A pet at Z 2 gets its bubbles at Z
        // 1.92.
        if (skeleton is not null && skeleton.Transform.Parent == Transform && bath.animal is { } pet && pet != null)
        {
            skeleton.Transform.SetParent(pet.Transform, keepWorld: false);
            skeleton.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            Vector3 p = pet.Transform.Position;
            skeleton.Transform.Position = p with { Z = p.Z - 0.08f };
            bubbleState = AnimalBubbleState.Increasing;
        }

        spongeParticles?.Play();
        foaming = true;
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (bathTouchable is null || OwnBathTouchable(other) != bathTouchable)
        {
            return;
        }

        bathTouchable = null;
        StopFoam();
        bath!.RunIteractionTimer(1f);
        bubbleState = AnimalBubbleState.Paused;
        SoundController.instance?.StopLoopSound(Sounds.BathWashing);
    }

    private void StopFoam()
    {
        spongeParticles?.Stop();
        foaming = false;
    }

    /// <summary>
    /// A result other than null implies that bath is set, which the trigger methods rely on when
    /// they use bath without a test.
    /// </summary>
    private Touchable? OwnBathTouchable(Collider2D other)
    {
        if (bath is null || !other.SceneObject.CompareTag("Toy"))
        {
            return null;
        }

        Touchable? t = other.SceneObject.GetComponent<Touchable>();
        return t is not null && t.type == TouchableTypes.Toy && ReferenceEquals(t.toy, bath) ? t : null;
    }
}
