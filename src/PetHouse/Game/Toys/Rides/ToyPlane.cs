/*
 * Chooses between a still and a flying ride by equipType. EndEquip starts the flight at once for a
 * Force ride, while an Auto ride waits until OnTouch turns it into a Force one. BeginToyAnimation
 * and StopToyAnimation switch the skeletal animation, the animator state and the note effects
 * together, and EndRemove returns the plane to idle. Awake has to come first, because it creates
 * the animController that Ani needs to build the two kept animations.
 */
using Engine.Rendering;
using Engine.Skeletal;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Rides;

/// <summary>
/// The toy plane: it sits still under a pet that climbed in by itself, and flies in place, with
/// its drone and two note effects, once the child puts a pet in or touches it.
/// </summary>
public class ToyPlane : ToyBase
{
    public const string EmptyState = "empty";

    public AnimationReferenceAsset? skeloPlaneIdle;
    public AnimationReferenceAsset? skeloPlaneEquiped;
    public string planeEquiped = "planeEquiped";
    public float timeInToySelf = 5f;
    public float timeInToyDragged = 10f;
    public ParticleSystem? fxNote1;
    public ParticleSystem? fxNote2;

    protected override void Awake()
    {
        base.Awake();
        animController = new SkeloAnimationsController(skeloObject?.GetComponent<SkeletonAnimation>());
        StopFx();
    }

    public override void BeginEquip(Engine.Core.SceneObject obj)
    {
        base.BeginEquip(obj);
        // Sets the ride's length by how the pet arrived: 5 seconds when jump is set, otherwise 10.
        // A touch during an Auto ride later raises it to the longer time.
        timeInToy = jump ? timeInToySelf : timeInToyDragged;
        obj.Transform.SetSiblingIndex(2);
    }

    public override void EndEquip()
    {
        base.EndEquip();
        if (equipType == EquipType.Force)
        {
            BeginToyAnimation();
        }
    }

    public override void BeginToyAnimation()
    {
        animController?.PlayAni(Ani(ref equipedAni, skeloPlaneEquiped), true);
        if (IsAlive(animator))
        {
            animator.Play(planeEquiped);
        }

        SoundController.instance?.PlaySound(Sounds.Plane, 0.5f, false, 0f, 0f);
        StartFx();
    }

    public override void StopToyAnimation()
    {
        animController?.PlayAni(Ani(ref idleAni, skeloPlaneIdle), true);
        if (IsAlive(animator))
        {
            animator.Play(EmptyState);
        }

        StopFx();
    }

    // The plane plays the same two animations every ride: each is made once, before play.
    private SkeloAni? equipedAni;
    private SkeloAni? idleAni;

    protected override void Start()
    {
        // Both animations are built here through Ani, so that the first ride finds them ready; the
        // results are discarded because Ani stores them in the fields.
        _ = Ani(ref equipedAni, skeloPlaneEquiped);
        _ = Ani(ref idleAni, skeloPlaneIdle);
    }

    private SkeloAni Ani(ref SkeloAni? kept, AnimationReferenceAsset? reference)
    {
        // Reuses the kept animation as long as it was made from this same reference asset; if the
        // asset field has been changed since, a new one is added and replaces it.
        if (kept is null || !ReferenceEquals(kept.refAni, reference))
        {
            kept = animController!.AddRef(reference, 0);
        }

        return kept;
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        if (state == ToyState.Equipped && equipType == EquipType.Auto)
        {
            BeginToyAnimation();
            // Changing the type makes this a one-time switch: later touches in the same ride fail
            // the Auto test, so they neither restart the flight nor extend the time.
            equipType = EquipType.Force;
            equipedTimer = 0f;
            timeInToy = timeInToyDragged;
        }
    }

    public override void EquipedUpdate()
    {
        base.EquipedUpdate();
        SeatHold.Keep(this);
    }

    public override void EndRemove()
    {
        base.EndRemove();
        StopToyAnimation();
    }

    public void StartFx()
    {
        Restart(fxNote1);
        Restart(fxNote2);
    }

    private static void Restart(ParticleSystem? fx)
    {
        if (IsAlive(fx))
        {
            // Clears particles left from an earlier flight, so that the effect begins empty.
            fx.Clear();
            fx.Play();
        }
    }

    public void StopFx()
    {
        Stop(fxNote1);
        Stop(fxNote2);
    }

    private static void Stop(ParticleSystem? fx)
    {
        if (IsAlive(fx))
        {
            fx.Stop();
        }
    }
}
