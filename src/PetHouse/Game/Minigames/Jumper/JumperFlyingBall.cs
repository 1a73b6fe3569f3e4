/*
 * Hides the object at zero scale in Awake, then each frame damps the scale field toward 1 and
 * copies it to the three axes; scaleVel carries the speed between frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>Pops in: grows smoothly from nothing to its full size.</summary>
public sealed class JumperFlyingBall : Behaviour
{
    public float scaleVel;
    public float scale;
    public float smoothTime = 0.1f;

    protected override void Awake() => Transform.LocalScale = Vector3.Zero;

    protected override void Update()
    {
        scale = MathX.SmoothDamp(scale, 1f, ref scaleVel, smoothTime, Time.DeltaTime);
        Transform.LocalScale = new Vector3(scale);
    }
}
