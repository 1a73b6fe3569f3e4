/*
 * Moves obj out from startPos to a random endPos and back, using the inherited pulse timer.
 * StartWithDelay sets the wait and the state to follow; Update counts the wait down and then
 * starts the random movement.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Timing;
using Engine.UI;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>Wanders a UI element from its start to random points inside a box, after a wait.</summary>
public class LerpPosition : PulseBehaviour
{
    public Vector3 startPos;
    public Vector3 endPos;
    public RectTransform? bounds;
    public Transform? obj;
    public float lerpSpeed = 5f;
    public LerpPositionState lerpState = LerpPositionState.Delay;
    public LerpPositionState nextLerpState;

    public void StartWithDelay(float delay, LerpPositionState nextLerpState)
    {
        lerpState = LerpPositionState.Delay;
        delayTime = delay;
        delayTimer = 0f;
        this.nextLerpState = nextLerpState;
    }

    public void StartDelayedLerp()
    {
        // Other values of nextLerpState leave the component in Delay, and Update calls this again
        // each frame.
        if (nextLerpState == LerpPositionState.Random)
        {
            StartRandomLerp();
        }
    }

    public void StartRandomLerp()
    {
        endPos = RandomPoint();
        lerpState = LerpPositionState.Random;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (lerpState)
        {
            case LerpPositionState.Random:
                float? t = StepPulse(dt, lerpSpeed, out bool restarted);
                // The timer has just wrapped, so the factor is near 0 and obj is near startPos;
                // changing endPos here causes no visible jump.
                if (restarted)
                {
                    endPos = RandomPoint();
                }

                // Once lerpCount is reached the factor is null and obj stays where it was last
                // put, though the state remains Random.
                if (t is { } f && IsAlive(obj))
                {
                    obj.LocalPosition = Vector3.Lerp(startPos, endPos, f);
                }

                break;
            case LerpPositionState.Delay:
                delayTimer += dt;
                if (delayTimer >= delayTime)
                {
                    StartDelayedLerp();
                }

                break;
        }
    }

    private Vector3 RandomPoint()
    {
        // A box of 200 by 100 gives x from -100 to 100 and y from -50 to 50; without bounds the
        // point is the local origin.
        Vector2 half = IsAlive(bounds) ? bounds.Size / 2f : Vector2.Zero;
        return new Vector3(Rng.Range(-half.X, half.X), Rng.Range(-half.Y, half.Y), 0f);
    }
}
