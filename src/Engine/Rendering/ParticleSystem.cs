/*
 * Runs a pool of particles kept in the first count slots of one array. Update passes the frame
 * time to Simulate, which ages and moves the living, then emits the burst and the timed flow
 * through Spawn; Collect turns each live particle into one quad. Two flags carry the state:
 * playing with emitting means running, playing alone means waiting for the last particles to die,
 * and neither means stopped. FinishStop makes the move to stopped, whether reached from Simulate
 * or StopSelf. Play, Stop, Clear and Pause go through ForEach, which takes in child systems when
 * asked.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;

namespace Engine.Rendering;

/// <summary>
/// Emits small sprites for <see cref="Duration"/> seconds (or for ever when looping) and stops
/// once the last one has died, then raises <see cref="Stopped"/> and runs its stop action.
/// Draws come from the engine random generator, so a seeded run repeats exactly.
/// </summary>
public class ParticleSystem : Renderer
{
    public const string StoppedMessage = "OnParticleSystemStopped";

    private Particle[] particles = new Particle[16];
    private int count;
    private float time;
    /// <summary>
    /// The fraction of a particle owed from earlier frames, so low rates still emit at short frame
    /// times.
    /// </summary>
    private float emitCarry;
    private bool playing;
    private bool emitting;
    private bool burstPending;

    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 1f;

    /// <summary>
    /// Lower end of the random lifetime; a negative value means no range, and each particle lives
    /// for StartLifetime.
    /// </summary>
    public float StartLifetimeMin { get; set; } = -1f;

    public float StartSpeed { get; set; } = 2f;

    public float StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of each particle's life (alpha fades by default).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int BurstCount { get; set; }

    public int MaxParticles { get; set; } = 200;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees (180 emits all round).</summary>
    public float SpreadAngle { get; set; } = 180f;

    public bool UseUnscaledTime { get; set; }

    public Sprite? ParticleSprite { get; set; }

    public ParticleSystemStopAction StopAction { get; set; }

    /// <summary>Raised once each time the system stops and its last particle is gone.</summary>
    public event Action<ParticleSystem>? Stopped;

    public bool IsPlaying => playing;

    public bool IsEmitting => playing && emitting;

    public bool IsStopped => !playing;

    public bool IsPaused { get; private set; }

    public int ParticleCount => count;

    /// <summary>Seconds since play started, wrapped by the duration when looping.</summary>
    public float Time => time;

    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0)
        {
            return true;
        }

        if (withChildren)
        {
            foreach (ParticleSystem child in SceneObject.GetComponentsInChildren<ParticleSystem>())
            {
                if (!ReferenceEquals(child, this) && (child.playing || child.count > 0))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too and the stop is immediate.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, clear ? static p => p.StopSelf(true) : static p => p.StopSelf(false));
    }

    public void Clear(bool withChildren = true)
    {
        // Only the particles go: a running system keeps emitting, and one that was waiting for its
        // last particles finishes its stop at the next simulated frame.
        ForEach(withChildren, static p => p.count = 0);
    }

    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => p.IsPaused = true);

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Spawn();
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void Update()
    {
        // Particles from Emit on a system that is not playing still need to age and die, hence the
        // test on count.
        if (IsPaused || (!playing && count == 0))
        {
            return;
        }

        float dt = UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime;
        Simulate(dt);
    }

    private void Simulate(float dt)
    {
        // Age and move the living ones.
        var gravity = new Vector3(0f, -Gravity, 0f);
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            // Survivors are packed towards the front in their old order; alive never passes i, so
            // no unread particle is overwritten.
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            // Velocity changes before position: with Gravity 10 and a step of 0.1, a particle at
            // rest gains -1 in y and moves -0.1 in the same step.
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            particles[alive++] = p;
        }

        count = alive;

        if (emitting && burstPending)
        {
            // The burst waits for the first simulated frame, so settings made right after creation apply.
            burstPending = false;
            Emit(BurstCount);
        }

        if (emitting)
        {
            time += dt;
            float emitTime = dt;
            if (!Loop && time >= Duration)
            {
                // Only the part of the frame before the end emits: with Duration 1, going from
                // 0.98 to 1.03 leaves 0.02 of a 0.05 step.
                emitTime -= time - Duration;
                emitting = false;
            }

            // At rate 10 and 0.016 seconds a frame, each frame adds 0.16; the seventh reaches
            // 1.12, emits one and carries 0.12.
            emitCarry += Math.Max(0f, emitTime) * RateOverTime;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
            if (Loop && Duration > 0f && time >= Duration)
            {
                // Subtracting instead of resetting keeps the overshoot: with Duration 1, 1.03
                // becomes 0.03.
                time -= Duration;
            }
        }

        if (playing && !emitting && count == 0)
        {
            FinishStop();
        }
    }

    private void PlaySelf()
    {
        IsPaused = false;
        // Play on a system that is still emitting only lifts a pause. One that is dying out starts
        // afresh with its live particles kept.
        if (playing && emitting)
        {
            return;
        }

        playing = true;
        emitting = true;
        time = 0f;
        emitCarry = 0f;
        burstPending = true;
    }

    private void StopSelf(bool clear)
    {
        // Already stopped: leftover particles can be cleared, but Stopped must not be raised a
        // second time.
        if (!playing)
        {
            if (clear)
            {
                count = 0;
            }

            return;
        }

        emitting = false;
        burstPending = false;
        if (clear)
        {
            count = 0;
        }

        if (count == 0)
        {
            FinishStop();
        }
    }

    private void FinishStop()
    {
        // The flags drop before the event, so a handler sees a stopped system and can call Play;
        // the stop action still runs once the handlers return.
        playing = false;
        emitting = false;
        Stopped?.Invoke(this);
        switch (StopAction)
        {
            case ParticleSystemStopAction.Callback:
                SceneObject.SendMessage(StoppedMessage, this);
                break;
            case ParticleSystemStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(SceneObject);
                break;
        }
    }

    private void Spawn()
    {
        // A full system drops the request silently; nothing is queued for later.
        if (count >= MaxParticles)
        {
            return;
        }

        if (count == particles.Length)
        {
            // Doubles up to the limit: with MaxParticles at 200 the array goes 16, 32, 64, 128,
            // 200.
            Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        }

        float angle = Rng.Range(-SpreadAngle, SpreadAngle) * Mathematics.Rotation.Deg2Rad;
        Vector3 up = Transform.Up;
        Vector3 right = Transform.Right;
        // The directions fan out in the plane of the object's up and right axes: 0 degrees goes
        // along up, 90 along right.
        Vector3 dir = up * MathF.Cos(angle) + right * MathF.Sin(angle);
        float lifeMin = StartLifetimeMin >= 0f ? StartLifetimeMin : StartLifetime;
        particles[count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = dir * StartSpeed,
            Lifetime = Math.Max(0.0001f, Rng.Range(lifeMin, StartLifetime)),
            Size = StartSize,
            Color = StartColor,
        };
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        // A list per call in flight: an action may start or stop other systems.
        List<ParticleSystem> systems = spareSystems ?? new List<ParticleSystem>();
        // Taking the spare list out makes a nested call build its own instead of changing the one
        // being walked here.
        spareSystems = null;
        SceneObject.GetComponentsInChildren(systems, includeInactive: true);
        try
        {
            foreach (ParticleSystem p in systems)
            {
                action(p);
            }
        }
        finally
        {
            systems.Clear();
            spareSystems = systems;
        }
    }

    /// <summary>
    /// One per thread, so calls on different threads do not share a list.
    /// </summary>
    [ThreadStatic]
    private static List<ParticleSystem>? spareSystems;

    public override Bounds Bounds
    {
        get
        {
            // Starts at the object's position, so the box contains it even with no particles.
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < count; i++)
            {
                float h = particles[i].Size / 2f;
                b = b.Encapsulate(new Bounds(particles[i].Position, new Vector3(h, h, 0f)));
            }

            return b;
        }
    }

    protected internal override void Collect(DrawList list, Camera camera)
    {
        Sprite? sprite = ParticleSprite;
        for (int i = 0; i < count; i++)
        {
            ref readonly Particle p = ref particles[i];
            DrawItem item = list.Add();
            StampOrder(item, camera);
            item.Kind = DrawItemKind.Quad;
            item.Distance = camera.DistanceAlongView(p.Position);
            item.World = Matrix4x4.CreateTranslation(p.Position);
            item.LocalRect = new Rect(-p.Size / 2f, -p.Size / 2f, p.Size, p.Size);
            item.Texture = sprite?.Texture ?? Texture2D.WhiteTexture;
            item.Uv = sprite?.UvRect ?? new Rect(0f, 0f, 1f, 1f);
            // EndColor is a tint multiplied into the particle's own colour, approached as its age
            // nears its lifetime.
            item.Color = Color.Lerp(p.Color, p.Color * EndColor, p.NormalizedAge);
            item.Material = SharedMaterial;
            if (sprite is null)
            {
                // Round dots when no sprite is set.
                float r = p.Size / 2f;
                // Radii of half the side round the square into a circle.
                item.CornerRadii = new Vector4(r, r, r, r);
            }
        }
    }
}
