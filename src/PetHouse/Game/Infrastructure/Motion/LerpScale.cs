/*
 * Animates Transform.LocalScale as a state machine: callers or scene data choose lerpState, and
 * Update runs the matching step each frame. Lerp and RandomScale share Pulse, CustomScale eases
 * towards endScale, and the two curve states add a smoothed curve value to the current scale.
 * Waited holds back each state except RandomScale, which Delay enters after its own wait. Awake
 * must record the resting scale before a pulse starts, since startScale and endScale are derived
 * from it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Timing;
using Engine.UI;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>
/// Pulses the local scale a set number of times, eases it to a custom scale, or adds a curve on
/// top of it; idle until started by code or by its starting state.
/// </summary>
public class LerpScale : PulseBehaviour, IHousePulse
{
    public const float pingPong = PingPong;

    // The curve's own smoothing, short enough to follow the curve closely.
    private const float CurveSmoothTime = 0.02f;

    public bool isComplete;
    public Vector3 customStartScale;
    public Vector3 customEndScale;
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale;
    public float scaleIncrease = 0.05f;
    public float pulsateSpeed = 5f;
    public LerpState lerpState = LerpState.Neutral;
    public float customSpeed;
    public UiEvent onComplete = new();
    public SceneObject? animationCurvePrefab;
    public AnimationCurves curve;
    public AnimationCurve? selectedCurve;
    public float animationSpeed = 2f;
    public float amplitude = 1f;
    public float animationTime;
    public float lastScale;
    public float scaleVelocity;
    public float scale;

    public bool IsRunning => lerpState != LerpState.Neutral;

    protected override void Awake()
    {
        // Pulses return to this scale, so it has to be read before PrepareStartingState or
        // StartLerp(delay) can set the scale to zero.
        startScale = Transform.LocalScale;
        endScale = startScale + new Vector3(scaleIncrease);
        PrepareStartingState();
    }

    /// <summary>
    /// Enabling again replays a curve or custom-scale state from its beginning; pulse states keep
    /// their timers.
    /// </summary>
    protected override void OnEnable() => PrepareStartingState();

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;

    public void StartLerp()
    {
        lerpState = LerpState.Lerp;
        lerpTimer = defaultTimer;
    }

    /// <summary>Hides the object, waits, then plays the random pulse.</summary>
    public void StartLerp(float delay)
    {
        // Only the visible scale goes to zero; startScale keeps the resting size that the pulse
        // later starts from.
        Transform.LocalScale = Vector3.Zero;
        delayTime = delay;
        delayTimer = 0f;
        lerpTimer = defaultTimer;
        lerpState = LerpState.Delay;
    }

    public void StartCustomLerp(LerpState lerpState, float pulsateSpeed, int pulsateCount, float scaleIncrease, float delay)
    {
        this.lerpState = lerpState;
        this.pulsateSpeed = pulsateSpeed;
        lerpCount = pulsateCount;
        this.scaleIncrease = scaleIncrease;
        // Measured from startScale, not from the current scale, so repeated calls do not make the
        // object grow. With startScale 1 and an increase of 0.05 the peak is 1.05.
        endScale = startScale + new Vector3(scaleIncrease);
        delayTime = delay;
        delayTimer = 0f;
    }

    /// <summary>
    /// Passes Lerp even when there is a delay, because Lerp does its own waiting while Delay would
    /// lead on to RandomScale.
    /// </summary>
    void IHousePulse.StartCustomLerp(float speed, int count, float increase, float delay) =>
        StartCustomLerp(LerpState.Lerp, speed, count, increase, delay);

    /// <summary>
    /// Easing begins at the object's current scale; start is only stored as startScale, the base
    /// for later pulses.
    /// </summary>
    public void StartCustomlerp(Vector3 start, Vector3 end, float delay)
    {
        delayTime = delay;
        startScale = start;
        endScale = end;
        lerpState = LerpState.CustomScale;
    }

    public void StartRandomScaleLerp()
    {
        lerpState = LerpState.RandomScale;
        lerpTimer = defaultTimer;
    }

    /// <summary>
    /// Stops without touching the scale, so the object keeps the size it had in the last frame.
    /// </summary>
    public void EndLerp()
    {
        lerpState = LerpState.Neutral;
        lerpCounter = 0;
        lerpTimer = defaultTimer;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (lerpState)
        {
            case LerpState.Lerp:
                if (Waited(dt))
                {
                    Pulse(dt, randomEnd: false);
                }

                break;
            case LerpState.Delay:
                if (Waited(dt))
                {
                    lerpState = LerpState.RandomScale;
                    lerpTimer = defaultTimer;
                }

                break;
            case LerpState.RandomScale:
                Pulse(dt, randomEnd: true);
                break;
            case LerpState.CustomScale:
                if (Waited(dt))
                {
                    StepCustomScale(dt);
                }

                break;
            case LerpState.ScaleToCurve:
                if (Waited(dt))
                {
                    CurveStep(dt);
                    // animationTime is clamped at 1 and the state does not change, so CurveStep
                    // keeps running and the smoothing can settle. isComplete keeps onComplete from
                    // being raised again on those frames.
                    if (animationTime >= 1f && !isComplete)
                    {
                        isComplete = true;
                        onComplete.Invoke();
                    }
                }

                break;
            case LerpState.LoopToCurve:
                if (Waited(dt))
                {
                    CurveStep(dt);
                    if (animationTime >= 1f)
                    {
                        // Only the time restarts; scale, lastScale and scaleVelocity carry over,
                        // so the smoothing bridges any gap between the curve's end and its start.
                        animationTime = 0f;
                    }
                }

                break;
        }
    }

    private void PrepareStartingState()
    {
        switch (lerpState)
        {
            case LerpState.LoopToCurve:
                PickCurve();
                startScale = Transform.LocalScale;
                delayTimer = 0f;
                ResetCurve();
                break;
            case LerpState.ScaleToCurve:
                PickCurve();
                startScale = Vector3.Zero;
                Transform.LocalScale = Vector3.Zero;
                delayTimer = 0f;
                isComplete = false;
                ResetCurve();
                break;
            case LerpState.CustomScale:
                startScale = customStartScale;
                endScale = customEndScale;
                Transform.LocalScale = startScale;
                break;
        }
    }

    private void PickCurve()
    {
        AnimationCurvesPrefab? curves = !IsAlive(animationCurvePrefab) ? null : animationCurvePrefab.GetComponent<AnimationCurvesPrefab>();
        // Without a live prefab or a matching curve, the curve already in selectedCurve stays in
        // use.
        selectedCurve = curves?.GetCurveByType(curve) ?? selectedCurve;
    }

    private void ResetCurve()
    {
        animationTime = 0f;
        // The scale holds no curve share at this point, so a leftover lastScale would make the
        // next CurveStep subtract something that is not there.
        lastScale = 0f;
        scaleVelocity = 0f;
        scale = 0f;
    }

    private bool Waited(float dt)
    {
        // The frame that completes the wait still returns false: a delay of 0.1 with frames of
        // 0.04 holds for three frames and passes on the fourth. A delay of 0 passes at once.
        if (delayTimer < delayTime)
        {
            delayTimer += dt;
            return false;
        }

        return true;
    }

    private void Pulse(float dt, bool randomEnd)
    {
        float? t = StepPulse(dt, pulsateSpeed, out bool restarted);
        if (restarted && randomEnd)
        {
            // Runs as a pulse ends, so the first pulse uses the endScale already set and later
            // ones use this. With startScale 1 and scaleIncrease 0.05 the new end lies between
            // -0.21 and 0.21 on each axis.
            endScale = (startScale + new Vector3(scaleIncrease)) * Rng.Range(-0.2f, 0.2f);
        }

        // Nothing is written on the final frame; the last factor applied was already near 0, which
        // leaves the object close to startScale.
        if (t is not { } f)
        {
            lerpState = LerpState.Neutral;
            lerpCounter = 0;
            lerpTimer = defaultTimer;
            return;
        }

        Transform.LocalScale = Vector3.Lerp(startScale, endScale, f);
    }

    private void StepCustomScale(float dt)
    {
        var velocity = new Vector3(customSpeed);
        Vector3 next = MathX.SmoothDamp(Transform.LocalScale, endScale, ref velocity, customSpeed, dt);
        Transform.LocalScale = next;
        if (MathX.NearlyEqual(next, endScale))
        {
            lerpState = LerpState.Neutral;
        }
    }

    // The curve adds on top of whatever else scales the object: last frame's share comes off first.
    private void CurveStep(float dt)
    {
        animationTime = MathX.Clamp01(animationTime + dt * animationSpeed);
        float v = selectedCurve?.Evaluate(animationTime) ?? 0f;
        // With a base of 1, a lastScale of 0.3 and a new value of 0.35, the scale goes from 1.3 to
        // 1 and then to 1.35.
        Transform.LocalScale -= new Vector3(lastScale);
        scale = MathX.SmoothDamp(scale, v * amplitude, ref scaleVelocity, CurveSmoothTime, dt);
        Transform.LocalScale += new Vector3(scale);
        lastScale = scale;
    }
}
