using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Physics;

/// <summary>
/// The cannon keeps its pet until the child aims the barrel with a finger and lets go; the pet is
/// then shot out along the barrel as a free body.
/// </summary>
public class ToyCannon : ToyBase
{
    public QuoxaTouch? touch;
    public bool dragging;
    public Transform? pivotRotTransform;
    public float shootForce = 10f;
    public float rotationVelocity;
    public SceneObject? shootFx;
    public Transform? fakePivot;

    // Nothing but a shot takes a pet out, so a pet left alone in it would never eat or sleep again:
    // only a pet the child puts in (or one that falls in) gets on.
    public override bool TakesWalkingPets => false;

    public override void BeginEquip(SceneObject obj)
    {
        base.BeginEquip(obj);
        obj.Transform.SetParent(Transform, true);
    }

    // Neither the ride timer nor a swipe takes the pet out: it stays until it is shot.
    public override void BeginRemove()
    {
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        bool cameraDragged = InputManager.instance?.camMov is { dragging: true };
        if (IsAlive(animal) && !cameraDragged && touch is PetTouch { Touch: { } finger })
        {
            this.touch = finger;
            dragging = true;
        }
    }

    public override void EquipedUpdate()
    {
        base.EquipedUpdate();
        if (!dragging || touch is not { } finger)
        {
            return;
        }

        if (finger.HasEnded)
        {
            dragging = false;
            EndRemove();
            return;
        }

        if (pivotRotTransform is not { } pivot || fakePivot is null)
        {
            return;
        }

        // The barrel leans at most about 51 degrees either way from straight up.
        Vector3 d = finger.pos - pivot.Position;
        var up = new Vector2(Math.Clamp(d.X, -1f, 1f), Math.Clamp(d.Y, 0.8f, 5f));
        fakePivot.EulerAngles = new Vector3(0f, 0f, MathF.Atan2(-up.X, up.Y) * Rotation.Rad2Deg);
        float z = MathX.SmoothDampAngle(pivot.EulerAngles.Z, fakePivot.EulerAngles.Z, ref rotationVelocity, smoothTime, Time.DeltaTime);
        pivot.EulerAngles = new Vector3(0f, 0f, z);
        SeatHold.Keep(this);
    }

    /// <summary>The shot.</summary>
    public override void EndRemove()
    {
        if (IsAlive(shootFx) && toySnapPosition is { } seat)
        {
            SceneObject.Instantiate(shootFx, seat).SetActive(true);
        }

        if (useHoverFeedback && IsAlive(hoverFeedback))
        {
            hoverFeedback.canHover = true;
            hoverFeedback.SetColliderEnabled(true);
        }

        state = ToyState.Removed;
        SceneObject? obj = animalObject;
        animal = obj?.GetComponent<AnimalBehaviour>();
        if (obj is not null)
        {
            obj.Transform.SetParent(World.instance?.gameParent?.Transform, true);
            obj.Transform.EulerAngles = Vector3.Zero;
        }

        if (animal is { } pet && IsAlive(pet))
        {
            pet.SetState(AnimalState.MidAir);
            pet.coolDownTimer?.StartTimer(SceneObject, float.NaN);
            if (IsAlive(pet.myCollider))
            {
                pet.myCollider.Enabled = true;
            }

            if (IsAlive(pet.rb))
            {
                pet.rb.UseGravity = true;
                pet.rb.IsKinematic = false;
                if (pivotRotTransform is { } pivot)
                {
                    if (pivot.EulerAngles.Z == 0f)
                    {
                        pivot.EulerAngles = new Vector3(0f, 0f, 0.5f);
                    }

                    pet.rb.AddForce(pivot.Up * shootForce, ForceMode.Impulse);
                }
            }
        }

        animal = null;
        animalObject = null;
        SoundController.Play(Sounds.CannonShoot);
    }
}
