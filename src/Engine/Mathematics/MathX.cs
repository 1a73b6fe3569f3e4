/*
 * Builds interpolation, wrapping, angle and damping helpers on a few primitives: Clamp01 limits
 * factors, Repeat wraps values for PingPong and DeltaAngle, and DeltaAngle gives the angle
 * variants the short way round. Nothing is stored here; damping state lives in the caller's
 * velocity reference, which must be handed back on the next call.
 */
using System.Numerics;

namespace Engine.Mathematics;

/// <summary>The usual scalar and vector helpers of game code.</summary>
public static class MathX
{
    /// <summary>Tolerance of vector equality (squared distance below 1e-10, as the game code expects).</summary>
    public const float VectorEqualityTolerance = 1e-5f;

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// Bits of <paramref name="x"/> that sort as the float does (both zeros alike, NaN first), so
    /// sorts compare plain numbers and several keys pack into one.
    /// </summary>
    internal static int SortableBits(float x)
    {
        if (float.IsNaN(x))
        {
            return int.MinValue;
        }

        // Negative zero has only the sign bit set and would map to -1, just below positive zero,
        // so both become 0f first.
        int bits = BitConverter.SingleToInt32Bits(x == 0f ? 0f : x);
        // Negative floats grow in raw bits as they fall in value; flipping all but the sign bit
        // reverses them, so -2 sorts below -1.
        return bits >= 0 ? bits : bits ^ int.MaxValue;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// An empty range gives 0 instead of dividing by zero; a may exceed b, so (10, 0, 2.5) gives
    /// 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));

    /// <summary>
    /// Floor makes negatives wrap upward: Repeat(-1, 3) is 2. Length must be positive, and the
    /// clamp holds rounding errors inside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // Wraps over a there-and-back trip, then folds it: t 4 with length 3 stays 4 and returns
        // 2.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    /// <summary>The shortest signed difference between two angles in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the wrapped difference is 20; from 10 to 350 it is 340, which becomes
        // -20. Exact opposites give 180.
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// The tolerance scales with the larger magnitude; the tiny floor lets zero match zero under
    /// the strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Vector equality with the engine tolerance.</summary>
    public static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped approach of <paramref name="target"/>; <paramref name="velocity"/> carries over between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Keeps the division below finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e to the power -x without calling Exp: x = 1 gives about 0.368.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance limits the speed; the target is then pulled nearer to match, so
        // originalTo must be saved beforehand for the overshoot test.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has reached or crossed the real target from either side, so the
        // result snaps there instead of oscillating.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }

        return output;
    }

    /// <summary>
    /// Damps each axis separately, so maxSpeed applies per axis and not to the vector's length.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>
    /// Aims at the equivalent angle nearest current, so 350 to 10 heads for 370; the result is not
    /// wrapped.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, deltaTime, maxSpeed);
}
