/*
 * Offsets the camera at random around a stored rest position while shakeDuration is above zero,
 * then puts it back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>Shakes the camera for a while; each shot sets the time.</summary>
public class CameraShake : Behaviour
{
    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    protected override void Awake() => camTransform ??= Transform;

    protected override void OnEnable()
    {
        if (camTransform is not null)
        {
            // Rest position, taken again on every enabling.
            originalPos = camTransform.LocalPosition;
        }
    }

    protected override void Update()
    {
        if (camTransform is null)
        {
            return;
        }

        if (shakeDuration > 0f)
        {
            // Offsets start from originalPos, so they don't add up; at 0.7 the camera strays at
            // most 0.7 units.
            camTransform.LocalPosition = originalPos + (Rng.InsideUnitSphere * shakeAmount);
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            // Written on idle frames too, so moving the camera elsewhere means changing
            // originalPos.
            camTransform.LocalPosition = originalPos;
        }
    }
}
