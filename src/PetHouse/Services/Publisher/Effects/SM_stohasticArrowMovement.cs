/*
 * Moves its object along the Z direction every frame and, whenever a countdown runs out, draws a
 * new speed and turns it by random angles. Start draws the first speed without a turn, so the
 * first stretch keeps the object's initial heading.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Timing;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Flies the object forward, its speed and heading changing at random now and then.</summary>
public sealed class SM_stohasticArrowMovement : Behaviour
{
    public float minSpeed = 1f;
    public float maxSpeed = 3f;
    public float maxTurn = 30f;
    public float changeEvery = 0.5f;

    private float speed;
    private float untilChange;

    protected override void Start() => Change();

    protected override void Update()
    {
        untilChange -= Time.DeltaTime;
        if (untilChange <= 0f)
        {
            Change();
            // Roll stays 0; X and Y each turn by up to maxTurn either way.
            Transform.Rotate(new Vector3(Rng.Range(-maxTurn, maxTurn), Rng.Range(-maxTurn, maxTurn), 0f));
        }

        Transform.Translate(Vector3.UnitZ * speed * Time.DeltaTime);
    }

    private void Change()
    {
        speed = Rng.Range(minSpeed, maxSpeed);
        untilChange = changeEvery;
    }
}
