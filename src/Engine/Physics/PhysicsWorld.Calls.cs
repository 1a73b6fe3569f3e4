/*
 * Turns the step's touching pairs and trigger overlaps into enter, stay and exit calls on both
 * colliders' handlers. SendContactCalls copies the close enough manifolds into pooled records and
 * walks them. The walk hands each record and its phase to a Deliver method, which makes one call
 * object per side for HandlerCalls.ForEach to run. Trigger records were already added while
 * FindContacts tested the pairs, so SendTriggerCalls only walks them. Both therefore rely on
 * FindContacts having filled and sorted its lists first.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A touching pair as the calls see it; pooled, so its arrays are filled again each step.</summary>
    private sealed class PairRecord : IPairRecord
    {
        public long Key { get; set; }

        /// <summary>
        /// A is the collider with the lower id, as TestPair receives them in that order.
        /// </summary>
        public Collider A = null!;
        public Collider B = null!;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public Vector3 RelativeVelocity;
        public int Count;
        /// <summary>
        /// Full size from the start, unlike a manifold's points, which start at four; a manifold
        /// stops at MaxPoints, so the copy always fits.
        /// </summary>
        public readonly ContactData[] Points = new ContactData[MaxPoints];
        public readonly Vector3[] Normals = new Vector3[MaxPoints];
    }

    /// <summary>
    /// Holds no contact data, since Overlaps only answers whether the two touch.
    /// </summary>
    private readonly record struct TriggerRecord(long Key, Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB) : IPairRecord;

    private void SendContactCalls()
    {
        touching.Clear();
        foreach (Manifold m in manifolds)
        {
            // Manifolds also hold pairs still apart by up to about ContactMargin. The deepest
            // point decides: one point within TouchDistance is enough, and then all the manifold's
            // points are passed on.
            if (m.MinSeparation > TouchDistance)
            {
                continue;
            }

            // The values are copied because the next FindContacts puts the manifolds back in the
            // pool, where Rent refills them for other pairs.
            PairRecord r = touching.Rent();
            r.Key = m.Key;
            r.A = m.A.Collider;
            r.B = m.B.Collider;
            r.BodyA = m.A.Body;
            r.BodyB = m.B.Body;
            r.RelativeVelocity = m.RelativeVelocity;
            r.Count = m.Count;
            for (int i = 0; i < m.Count; i++)
            {
                r.Points[i] = new ContactData(m.Points[i].Point, m.Points[i].Separation);
                r.Normals[i] = m.Points[i].Normal;
            }

            touching.Add(r);
        }

        var calls = new ContactCalls(this);
        touching.Walk(ref calls);
    }

    /// <summary>A pair's contact calls to both sides.</summary>
    private readonly struct ContactCalls(PhysicsWorld world) : IContactDelivery<PairRecord>
    {
        public void Deliver(PairRecord r, ContactPhase phase)
        {
            if (phase == ContactPhase.Exit)
            {
                // A sleeping body that lost a contact may have lost its support.
                r.BodyA?.WakeUpIfResting();
                r.BodyB?.WakeUpIfResting();
            }

            // There are two reused collisions per phase, A's at phase * 2 and B's right after: a
            // phase of value 1 uses 2 and 3. Filling B's thus leaves A's intact, but the next pair
            // in the same phase overwrites both.
            var toA = new CollisionCall(r, world.deliveries[(int)phase * 2], r.A, r.B, r.BodyB, flip: true, phase);
            // Passed by ref so that the filled flag set at the first handler is still set at the
            // next.
            HandlerCalls.ForEach(r.A, r.BodyA, world.collisionHandlers, ref toA);
            var toB = new CollisionCall(r, world.deliveries[(int)phase * 2 + 1], r.B, r.A, r.BodyA, flip: false, phase);
            HandlerCalls.ForEach(r.B, r.BodyB, world.collisionHandlers, ref toB);
        }
    }

    /// <summary>A contact call to one side; the collision is filled at the first handler, so a side without one costs nothing.</summary>
    private struct CollisionCall(PairRecord r, Collision collision, Collider self, Collider other, Rigidbody? otherBody, bool flip, ContactPhase phase)
        : IHandlerCall<ICollisionHandler>
    {
        private bool filled;

        public void Call(ICollisionHandler handler)
        {
            if (!filled)
            {
                // The manifold's normal points from A to B. Flipping it for A makes each side's
                // normals point towards the side being called; the relative velocity likewise has
                // opposite signs for the two.
                collision.Reset(other, otherBody, flip ? r.RelativeVelocity : -r.RelativeVelocity);
                for (int i = 0; i < r.Count; i++)
                {
                    collision.AddContact(new ContactPoint(r.Points[i].Point, flip ? -r.Normals[i] : r.Normals[i], self, other, r.Points[i].Separation));
                }

                filled = true;
            }

            switch (phase)
            {
                case ContactPhase.Enter:
                    handler.OnCollisionEnter(collision);
                    break;
                case ContactPhase.Stay:
                    handler.OnCollisionStay(collision);
                    break;
                case ContactPhase.Exit:
                    handler.OnCollisionExit(collision);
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
    private readonly struct TriggerCalls(PhysicsWorld world) : IContactDelivery<TriggerRecord>
    {
        /// <summary>
        /// Both sides are called, whichever of them is the trigger. Nothing is woken on exit:
        /// trigger pairs make no manifold, so they never held a body up.
        /// </summary>
        public void Deliver(TriggerRecord r, ContactPhase phase)
        {
            var toA = new TriggerCall(r.B, phase);
            HandlerCalls.ForEach(r.A, r.BodyA, world.triggerHandlers, ref toA);
            var toB = new TriggerCall(r.A, phase);
            HandlerCalls.ForEach(r.B, r.BodyB, world.triggerHandlers, ref toB);
        }
    }

    private readonly struct TriggerCall(Collider other, ContactPhase phase) : IHandlerCall<ITriggerHandler>
    {
        public void Call(ITriggerHandler handler)
        {
            switch (phase)
            {
                case ContactPhase.Enter:
                    handler.OnTriggerEnter(other);
                    break;
                case ContactPhase.Stay:
                    handler.OnTriggerStay(other);
                    break;
                case ContactPhase.Exit:
                    handler.OnTriggerExit(other);
                    break;
            }
        }
    }
}
