/*
 * Turns the world's contact pairs and trigger records into enter, stay and exit calls on handlers.
 * SendContactCalls copies each touching pair into a pooled record and then walks the set, which
 * hands every record and its phase to ContactCalls; that makes one CollisionCall per side, and
 * HandlerCalls runs it on the handlers. Triggers take the same route through TriggerCalls and
 * TriggerCall, but SendTriggerCalls only walks, so the trigger records must be in place before it
 * runs.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>A touching pair as the calls see it; pooled, its point array grows and is kept.</summary>
    private sealed class Record : IPairRecord
    {
        public long Key { get; set; }

        /// <summary>
        /// Null only until the record is first filled; SendContactCalls sets it before the record
        /// is added.
        /// </summary>
        public Collider2D A = null!;
        public Collider2D B = null!;
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public Vector2 RelativeVelocity;
        /// <summary>
        /// Only the first Count entries belong to the current pair; later ones may be left from an
        /// earlier use.
        /// </summary>
        public Contact2D[] Points = new Contact2D[PairPoints];
        public int Count;
    }

    /// <summary>
    /// Carries no points or velocity, because trigger handlers receive just the other collider.
    /// </summary>
    private readonly record struct TriggerRecord(long Key, Collider2D A, Collider2D B, Rigidbody2D? BodyA, Rigidbody2D? BodyB) : IPairRecord;

    private void SendContactCalls()
    {
        touching.Clear();
        foreach (Pair pair in pairs)
        {
            // A pair can exist while its shapes are still apart, so only those whose smallest
            // separation is within TouchDistance, the limit included, are reported.
            if (pair.MinSeparation > TouchDistance)
            {
                continue;
            }

            // A rented record may hold another pair's data, so every field has to be assigned
            // here; a field added to Record must be set here too.
            Record r = touching.Rent();
            r.Key = pair.Key;
            r.A = pair.A.Collider;
            r.B = pair.B.Collider;
            r.BodyA = pair.A.Body;
            r.BodyB = pair.B.Body;
            r.RelativeVelocity = pair.RelativeVelocity;
            r.Count = pair.Count;
            if (r.Points.Length < pair.Count)
            {
                // The old contents need no copying, as the loop below overwrites all Count
                // entries.
                r.Points = new Contact2D[pair.Count];
            }

            for (int i = 0; i < pair.Count; i++)
            {
                Point p = pair.Points[i];
                r.Points[i] = new Contact2D(p.P, p.N, p.Separation);
            }

            touching.Add(r);
        }

        // Handlers run only after the loop over the pairs has ended, so nothing they do can
        // disturb that enumeration.
        var calls = new ContactCalls(this);
        touching.Walk(ref calls);
    }

    /// <summary>A pair's contact calls to both sides.</summary>
    private readonly struct ContactCalls(PhysicsWorld2D world) : IContactDelivery<Record>
    {
        public void Deliver(Record r, ContactPhase phase)
        {
            // Each phase and side has its own slot: phase value 1 uses slot 2 for A and slot 3 for
            // B. Filling B's collision therefore leaves A's alone, but the next pair in the same
            // phase reuses both slots.
            var toA = new CollisionCall(r, world.deliveries[(int)phase * 2], r.A, r.B, r.BodyB, flip: true, phase);
            HandlerCalls.ForEach(r.A, r.BodyA, world.collisionHandlers, ref toA);
            var toB = new CollisionCall(r, world.deliveries[(int)phase * 2 + 1], r.B, r.A, r.BodyA, flip: false, phase);
            HandlerCalls.ForEach(r.B, r.BodyB, world.collisionHandlers, ref toB);
        }
    }

    /// <summary>A contact call to one side; the collision is filled at the first handler, so a side without one costs nothing.</summary>
    private struct CollisionCall(Record r, Collision2D collision, Collider2D self, Collider2D other, Rigidbody2D? otherBody, bool flip, ContactPhase phase)
        : IHandlerCall<ICollisionHandler2D>
    {
        /// <summary>
        /// Survives from one handler to the next only because the struct is passed by ref; on a
        /// copy, each handler would trigger the fill again.
        /// </summary>
        private bool filled;

        public void Call(ICollisionHandler2D handler)
        {
            if (!filled)
            {
                // Stored normals point from A to B, and each side is given the one pointing
                // towards itself: for a stored (0, 1), A receives (0, -1) and B (0, 1). The
                // velocity goes the other way round, unchanged for A and negated for B.
                collision.Reset(other, self, otherBody, flip ? r.RelativeVelocity : -r.RelativeVelocity);
                for (int i = 0; i < r.Count; i++)
                {
                    Contact2D c = r.Points[i];
                    collision.AddContact(new ContactPoint2D(c.Point, flip ? -c.Normal : c.Normal, c.Separation, self, other));
                }

                filled = true;
            }

            switch (phase)
            {
                case ContactPhase.Enter:
                    handler.OnCollisionEnter2D(collision);
                    break;
                case ContactPhase.Stay:
                    handler.OnCollisionStay2D(collision);
                    break;
                case ContactPhase.Exit:
                    handler.OnCollisionExit2D(collision);
                    break;
            }
        }
    }

    private void SendTriggerCalls()
    {
        var calls = new TriggerCalls(this);
        triggers.Walk(ref calls);
    }

    /// <summary>A pair's trigger calls to both sides.</summary>
    private readonly struct TriggerCalls(PhysicsWorld2D world) : IContactDelivery<TriggerRecord>
    {
        public void Deliver(TriggerRecord r, ContactPhase phase)
        {
            // Each side is told about the opposite collider, and A's handlers run before B's.
            var toA = new TriggerCall(r.B, phase);
            HandlerCalls.ForEach(r.A, r.BodyA, world.triggerHandlers, ref toA);
            var toB = new TriggerCall(r.A, phase);
            HandlerCalls.ForEach(r.B, r.BodyB, world.triggerHandlers, ref toB);
        }
    }

    /// <summary>
    /// Needs no fill step or flag like CollisionCall, since the collider is passed on as it is.
    /// </summary>
    private readonly struct TriggerCall(Collider2D other, ContactPhase phase) : IHandlerCall<ITriggerHandler2D>
    {
        public void Call(ITriggerHandler2D handler)
        {
            switch (phase)
            {
                case ContactPhase.Enter:
                    handler.OnTriggerEnter2D(other);
                    break;
                case ContactPhase.Stay:
                    handler.OnTriggerStay2D(other);
                    break;
                case ContactPhase.Exit:
                    handler.OnTriggerExit2D(other);
                    break;
            }
        }
    }
}
