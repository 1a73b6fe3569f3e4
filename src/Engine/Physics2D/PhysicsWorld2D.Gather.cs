using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private sealed class Entry
    {
        public Collider2D Collider = null!;
        public Rigidbody2D? Body;
        public Shape2D Shape = null!;
        public int Id;
        public bool Trigger;

        /// <summary>Its object or its body's object has a trigger handler, enabled or not.</summary>
        public bool Listens;

        /// <summary>A trigger nobody on its side listens to: its pairs matter only against a listener.</summary>
        public bool Silent => Trigger && !Listens;

        /// <summary>A solid on no body or one that does not move this step: it touches only what moves.</summary>
        public bool Still => !Trigger && Body is not { Moves: true };
    }

    private void GatherBodies(float dt)
    {
        bodies.Clear();
        IReadOnlyList<Rigidbody2D> all = EngineRuntime.Current.Tracked<Rigidbody2D>();
        if (bodies.Capacity < all.Count)
        {
            // Each body's list of solid shapes is made with the room, not when a new body first steps.
            int room = PhysicsRoom.For(all.Count);
            bodies.EnsureCapacity(room);
            massShapes.EnsureCapacity(room);
            while (massShapes.Count < room)
            {
                massShapes.Add(new List<Shape2D>(4));
            }
        }

        for (int i = 0; i < all.Count; i++)
        {
            Rigidbody2D rb = all[i];
            if (!rb.IsActiveAndEnabled || !rb.Simulated)
            {
                continue;
            }

            Transform t = rb.Transform;
            if (rb.PendingPosition is Vector2 p)
            {
                rb.Position = p;
                rb.PendingPosition = null;
            }

            if (rb.PendingRotation is float r)
            {
                rb.Rotation = r;
                rb.PendingRotation = null;
            }

            Vector2 position = new(t.Position.X, t.Position.Y);
            float angle = AngleOf(t.Rotation);
            rb.Angle = angle;
            rb.Moves = rb.BodyType == RigidbodyType2D.Dynamic;
            bool teleported = rb.HasLastPose && (position != rb.LastPosition || angle != rb.LastAngle);
            if (teleported || !rb.Moves || rb.Force != Vector2.Zero || rb.Torque != 0f)
            {
                rb.WakeUp();
            }
            rb.ContactVelocity = rb.BodyType == RigidbodyType2D.Kinematic && teleported ? (position - rb.LastPosition) / dt : rb.V;
            if (rb.BodyType == RigidbodyType2D.Static)
            {
                rb.V = Vector2.Zero;
                rb.W = 0f;
                rb.ContactVelocity = Vector2.Zero;
            }

            if (rb.FreezeRotation)
            {
                rb.W = 0f;
            }

            rb.Index = bodies.Count;
            bodies.Add(rb);
        }
    }

    // The solid colliders made, switched on or not: the pair stock keeps room for them.
    private int solidMade;

    // The colliders switched on, in the order they are tracked, kept until one is made, destroyed,
    // shown, hidden or turns trigger: each pet holds about five switched-off colliders for one
    // switched on, and reading every one each step cost more than the rest of the gather, ever
    // more as the crowd outgrew the caches.
    private readonly List<Collider2D> shown = new();
    private long shownMade = -1;
    private long shownFlips = -1;
    private long shownTriggers = -1;

    private List<Collider2D> ShownColliders(IReadOnlyList<Collider2D> colliders)
    {
        long made = EngineRuntime.Current.Tracker.Changes<Collider2D>();
        long flips = Collider2D.ShownChanges;
        long triggerFlips = Collider2D.TriggerChanges;
        if (made == shownMade && flips == shownFlips && triggerFlips == shownTriggers)
        {
            return shown;
        }

        shown.Clear();
        shown.EnsureCapacity(PhysicsRoom.Like(colliders));
        solidMade = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            if (!c.IsTrigger)
            {
                solidMade++;
            }

            if (c.ActiveAndEnabledCached)
            {
                shown.Add(c);
            }
        }

        shownMade = made;
        shownFlips = flips;
        shownTriggers = triggerFlips;
        return shown;
    }

    private void GatherColliders()
    {
        entries.Clear();
        IReadOnlyList<Collider2D> colliders = EngineRuntime.Current.Tracked<Collider2D>();

        // Room for every collider made, switched on or not, and a few more: one switched on later
        // (a piece of trash put down again, a pet's body put back for a ride) then costs the step
        // nothing. The room grows only as colliders are made.
        if (entryPool.Count < colliders.Count)
        {
            int room = PhysicsRoom.For(colliders.Count);
            entries.EnsureCapacity(room);
            sweep.EnsureCapacity(room);
            silent.EnsureCapacity(room);
            still.EnsureCapacity(room);
            listeners.EnsureCapacity(room);
            if (edgeKeys.Length < room)
            {
                edgeKeys = new long[room];
            }

            while (entryPool.Count < room)
            {
                entryPool.Add(new Entry());
            }
        }
        List<Collider2D> switchedOn = ShownColliders(colliders);
        for (int i = 0; i < switchedOn.Count; i++)
        {
            Collider2D c = switchedOn[i];
            if (!c.Participates)
            {
                continue;
            }

            Rigidbody2D? rb = c.AttachedRigidbody;
            if (rb is not null && (!rb.Simulated || !rb.IsActiveAndEnabled))
            {
                continue;
            }

            Shape2D? s = c.StepShape();
            if (s is not null)
            {
                if (entries.Count == entryPool.Count)
                {
                    entryPool.Add(new Entry());
                }

                Entry e = entryPool[entries.Count];
                e.Collider = c;
                e.Body = rb;
                e.Shape = s;
                e.Id = c.InstanceId;
                e.Trigger = c.IsTrigger;
                e.Listens = HasTriggerHandler(c.SceneObject) || (rb is not null && HasTriggerHandler(rb.SceneObject));
                entries.Add(e);
            }
        }
    }

    // The handler lists are kept per object until its components change, so this is cheap every step.
    private static bool HasTriggerHandler(SceneObject o) => o.ComponentsOf<ITriggerHandler2D>().Length > 0;
}
