using Engine.Core;
using Engine.Mathematics;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>
/// What the scale, colour and position pulses share: the pulse timer, which runs to twice the
/// pulse length, restarts just below zero and counts the pulses (the value follows a triangle
/// wave), and the wait before a pulse. Each pulse keeps its own speed, states and wait rule.
/// </summary>
public abstract class PulseBehaviour : Behaviour
{
    public const float PingPong = 2f;

    public int lerpCount = 1;
    public float defaultTimer = -0.01f;
    public float lerpDuration = 1f;
    public float lerpTimer;
    public int lerpCounter;
    public float delayTime;
    public float delayTimer;

    /// <summary>
    /// Advances the timer. <paramref name="restarted"/> tells whether a pulse ended this frame; the
    /// answer is the interpolation factor, or null when the count is reached and nothing is applied.
    /// </summary>
    protected float? StepPulse(float delta, float speed, out bool restarted)
    {
        lerpTimer += delta * speed;
        restarted = false;
        if (lerpTimer > PingPong * lerpDuration)
        {
            lerpTimer = defaultTimer;
            lerpCounter++;
            restarted = true;
        }

        if (lerpCount != 0 && lerpCounter >= lerpCount)
        {
            return null;
        }

        return MathX.PingPong(lerpTimer, 1f);
    }
}
