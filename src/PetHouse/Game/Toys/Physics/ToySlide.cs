using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Physics;

/// <summary>
/// The slide: the pet is handed to the 2D physics at the top and slides (kept upright near the
/// bottom) or rolls down the slide's shape until it touches the 2D ground at its foot.
/// </summary>
public class ToySlide : ToyBase
{
    public bool slide;
    public float rotVel;
    public float rotSmoothTime = 0.25f;
    public float slideStart = 1.9f;
    public bool remove;

    // A pet that comes to rest on the slide's face (friction can hold a slow roller) never reaches
    // the floor at its foot: after this long at rest its ride ends where it lies.
    public float restSeconds = 0.75f;
    private float restTimer;

    public override void BeginEquip(SceneObject obj)
    {
        base.BeginEquip(obj);
        obj.Transform.SetParent(Transform, true);
    }

    public override void EndEquip()
    {
        base.EndEquip();
        restTimer = 0f;
        slide = Rng.Range(0, 2) == 0;
        if (animal is { } pet && IsAlive(pet))
        {
            pet.Toggle2DPhysics(true, slide);
        }

        float x = Transform.Position.X;
        if (slide)
        {
            SoundController.instance?.PlaySoundAt(Sounds.SlideDown, x, 1f);
        }
        else
        {
            SoundController.instance?.PlaySoundAt(Sounds.ToySlideRoll, x, 0f);
        }
    }

    public override void EquipedUpdate()
    {
        if (remove)
        {
            remove = false;
            EndRemove();
            return;
        }

        if (animal is { } rider && IsAlive(rider) && rider.rb2d is { } resting && IsAlive(resting)
            && (resting.IsSleeping() || resting.Velocity.LengthSquared() < 1e-4f))
        {
            restTimer += Time.DeltaTime;
            if (restTimer >= restSeconds)
            {
                EndRemove();
                return;
            }
        }
        else
        {
            restTimer = 0f;
        }

        if (slide && animal is { } pet && IsAlive(pet) && pet.rb2d is { } body && IsAlive(body) && animalObject is { } obj
            && Transform.InverseTransformPoint(obj.Transform.Position).Y < slideStart)
        {
            body.AngularVelocity = 0f;
            float z = MathX.SmoothDampAngle(body.Rotation, 0f, ref rotVel, rotSmoothTime, Time.DeltaTime);
            body.Rotation = z;
        }
    }

    // The ride ends at the foot of the slide, where the pet walks off without a hop.
    public override void BeginRemove() => remove = true;

    public override void EndRemove()
    {
        // The pet goes back to the house, keeping where it is, so it is found and saved like every other pet.
        SceneObject? pet = animalObject;
        base.EndRemove();
        if (pet is not null && World.instance?.gameParent is { } house)
        {
            pet.Transform.SetParent(house.Transform, true);
        }
    }
}
