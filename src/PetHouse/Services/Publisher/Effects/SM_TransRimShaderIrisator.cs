/*
 * Start puts the value at the lower bound, and Update moves it by speed each frame, turns it round
 * at a bound and writes it to the material.
 */
using Engine.Core;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Timing;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Makes the material's "_AllPower" pulse between two bounds, each swing at a new random speed.</summary>
public sealed class SM_TransRimShaderIrisator : Behaviour
{
    public float topStr = 2f;
    public float botStr = 1f;
    public float minSpeed = 1f;
    public float maxSpeed = 1f;

    private float power;
    private float speed;
    private bool rising = true;

    protected override void Start()
    {
        power = botStr;
        speed = Rng.Range(minSpeed, maxSpeed);
    }

    protected override void Update()
    {
        power += (rising ? speed : -speed) * Time.DeltaTime;
        // Testing the bound only in the direction of travel prevents a second turn at the same
        // end. An overshoot is cut back: with topStr 2, a step to 2.02 writes 2.
        if ((rising && power >= topStr) || (!rising && power <= botStr))
        {
            power = rising ? topStr : botStr;
            rising = !rising;
            speed = Rng.Range(minSpeed, maxSpeed);
        }

        SceneObject.GetComponent<Renderer>()?.Material?.SetFloat(SM_TransRimShaderFader.PowerProperty, power);
    }
}
