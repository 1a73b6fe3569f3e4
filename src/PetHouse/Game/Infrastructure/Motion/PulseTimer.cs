using Engine.Mathematics;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>
/// The pulse timer the scale, colour and position pulses share: it runs to twice the pulse
/// length, restarts just below zero and counts the pulses; the value follows a triangle wave.
/// </summary>
internal static class PulseTimer
{
    public const float PingPong = 2f;

    /// <summary>
    /// Advances the timer. <paramref name="restarted"/> tells whether a pulse ended this frame; the
    /// answer is the interpolation factor, or null when the count is reached and nothing is applied.
    /// </summary>
    public static float? Step(ref float timer, ref int counter, float delta, float speed, float duration, float defaultTimer, int count, out bool restarted)
    {
        timer += delta * speed;
        restarted = false;
        if (timer > PingPong * duration)
        {
            timer = defaultTimer;
            counter++;
            restarted = true;
        }

        if (count != 0 && counter >= count)
        {
            return null;
        }

        return MathX.PingPong(timer, 1f);
    }
}
