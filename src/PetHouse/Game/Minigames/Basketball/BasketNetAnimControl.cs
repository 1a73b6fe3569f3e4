using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>The net sways a little with a new target every 0.2 s; a pet passing through swings it away from its path.</summary>
public class BasketNetAnimControl : Behaviour
{
    public float rotation = 5f;
    public float finalRotation = 5f;
    public float smoothAngleVelocity;
    public float smoothTime = 0.2f;
    public float timer;
    public Transform? fakeTransf;
    public Vector2 dir;

    protected override void Start()
    {
        if (fakeTransf is not null)
        {
            fakeTransf.LocalEulerAngles = new Vector3(0f, 0f, rotation);
        }
    }

    /// <summary>Turns the net's target away from the passing pet's direction of travel.</summary>
    public void Direction(Vector2 d)
    {
        dir = d;
        if (fakeTransf is not null && d != Vector2.Zero)
        {
            Vector2 up = -d * 3f;
            fakeTransf.Rotation = Rotation.Euler(new Vector3(0f, 0f, BasketballCannon.UpAngle(up)));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (fakeTransf is not null)
        {
            float z = MathX.SmoothDampAngle(Transform.LocalEulerAngles.Z, fakeTransf.LocalEulerAngles.Z, ref smoothAngleVelocity, smoothTime, dt);
            Transform.LocalEulerAngles = new Vector3(0f, 0f, z);
        }

        timer += dt;
        if (timer >= smoothTime)
        {
            finalRotation = -(rotation + Rng.Range(-2, 3));
            if (fakeTransf is not null)
            {
                fakeTransf.LocalEulerAngles = new Vector3(0f, 0f, finalRotation);
            }

            timer = 0f;
        }
    }
}
