using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Items;

/// <summary>
/// The clothes rack: a pet with a hat dropped on it gives the hat up for good; the hat flies onto the
/// rack, wiggles there, vanishes in a puff and leaves one coin on the floor. It never seats a pet.
/// </summary>
public class ToyClothesRack : ToyBase
{
    /// <summary>Where a pet's hat sits above its feet when the pet shows no hat object of its own.</summary>
    public static readonly Vector3 HeadOffset = new(0f, 1.6f, 0f);

    public enum LocalState
    {
        hatAnimateIn = 0,
        hatWiggle = 1,
        coinAnimateOut = 2,
        empty = 3,
    }

    public MeshRenderer? hat;
    public SceneObject? poofFx;
    public float wigleTime = 1f;
    public float wigleTimer;
    public bool hatActive;
    public LocalState localState = LocalState.empty;
    public Vector3 endPos;
    public float shakeSpeed = 1f;
    public float shakeAmount = 1f;

    public override void EquipToy(AnimalBehaviour? pet, bool selfEquipped)
    {
        if (localState != LocalState.empty || pet is null || pet == null || pet.hatMaterial is null || !IsAlive(hat))
        {
            return;
        }

        hat.SharedMaterial = pet.hatMaterial;
        hat.SceneObject.SetActive(true);
        hatActive = true;
        wigleTimer = 0f;
        jumpTime = 0f;
        startPos = IsAlive(pet.hat) ? pet.hat.Transform.Position : pet.Transform.Position + HeadOffset;
        endPos = SeatPosition;
        hat.Transform.Position = startPos;
        pet.RemoveHat();
        localState = LocalState.hatAnimateIn;
        SoundController.Play(Sounds.HatTakeOff);
    }

    // The seat machine of the base never runs: the rack only steps its hat.
    protected override void Update()
    {
        switch (localState)
        {
            case LocalState.hatAnimateIn:
                if (!IsAlive(hat))
                {
                    localState = LocalState.empty;
                    return;
                }

                float seatAngle = toySnapPosition is not null ? toySnapPosition.EulerAngles.Z : 0f;
                if (AnimateObj(hat.SceneObject, startPos, endPos, seatAngle))
                {
                    hat.Transform.Position = endPos;
                    localState = LocalState.hatWiggle;
                }

                break;
            case LocalState.hatWiggle:
                if (hatActive && IsAlive(hat))
                {
                    wigleTimer += Time.DeltaTime;
                    float reach = (wigleTimer + 0.1f) / 10f;
                    float r = Rng.Range(-reach, reach);
                    Vector3 seat = toySnapPosition is not null ? toySnapPosition.LocalPosition : Vector3.Zero;
                    hat.Transform.LocalPosition = seat + new Vector3(r * wigleTimer * shakeSpeed * shakeAmount, 0f, 0f);
                    if (wigleTimer >= wigleTime)
                    {
                        HideHat();
                        SoundController.Play(Sounds.AnimalEggAppear);
                    }
                }

                break;
            case LocalState.coinAnimateOut:
                localState = LocalState.empty;
                break;
        }
    }

    // A pet walking into the rack is not taken in.
    public override void OnCollisionEnter(Collision collision)
    {
    }

    public override void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>One step of the hat's flight along the hop's arc; true on arrival.</summary>
    public bool AnimateObj(SceneObject obj, Vector3 from, Vector3 to, float rotation)
    {
        _ = from;
        jumpTime += HopSpeed * Time.DeltaTime;
        obj.Transform.Position = World.Parabola(startPos, to, jumpHeight, jumpTime);
        float z = obj.Transform.EulerAngles.Z;
        float a = MathX.SmoothDampAngle(z, freezeRotation ? 0f : rotation, ref smoothAngleVelocity, smoothTime, Time.DeltaTime);
        obj.Transform.EulerAngles = new Vector3(0f, 0f, a);
        if (jumpTime >= 1f)
        {
            SoundController.instance?.PlaySoundAt(Sounds.AnimalDrop, Transform.Position.X, 0f);
            return true;
        }

        return false;
    }

    public void HideHat()
    {
        if (IsAlive(hat))
        {
            if (poofFx is not null)
            {
                SceneObject.Instantiate(poofFx, hat.Transform.Position, hat.Transform.Rotation);
            }

            hat.SharedMaterial = null;
            hat.SceneObject.SetActive(false);
        }

        hatActive = false;
        wigleTimer = 0f;
        jumpTime = 0f;
        DropCoin();
    }

    public void DropCoin()
    {
        Vector3 at = IsAlive(hat) ? hat.Transform.Position : SeatPosition;
        CoinSpawner.instance?.SpawnCoins(at with { Z = at.Z - 3f }, 0.4f, 1);
        localState = LocalState.coinAnimateOut;
    }
}
