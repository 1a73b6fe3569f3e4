using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A touching pair as the calls see it; pooled, so its arrays are filled again each step.</summary>
    private sealed class PairRecord
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public Vector3 RelativeVelocity;
        public int Count;
        public readonly ContactData[] Points = new ContactData[MaxPoints];
        public readonly Vector3[] Normals = new Vector3[MaxPoints];
    }

    private readonly record struct TriggerRecord(long Key, Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB);

    private void SendContactCalls()
    {
        touchingNext.Clear();
        foreach (Manifold m in manifolds)
        {
            if (m.MinSeparation > TouchDistance)
            {
                continue;
            }

            PairRecord r = RentRecord();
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

            touchingNext.Add(r);
        }

        List<PairRecord> previous = touching;
        touching = touchingNext;
        touchingNext = previous;
        int p = 0, n = 0;
        while (p < previous.Count || n < touching.Count)
        {
            long pk = p < previous.Count ? previous[p].Key : long.MaxValue;
            long nk = n < touching.Count ? touching[n].Key : long.MaxValue;
            if (nk < pk)
            {
                Deliver(touching[n++], 0);
            }
            else if (pk < nk)
            {
                PairRecord gone = previous[p++];
                gone.BodyA?.WakeUpIfResting();
                gone.BodyB?.WakeUpIfResting();
                Deliver(gone, 2);
            }
            else
            {
                p++;
                Deliver(touching[n++], 1);
            }
        }

        // Last step's records have had their calls.
        recordPool.AddRange(previous);
        previous.Clear();
    }

    private PairRecord RentRecord()
    {
        if (recordPool.Count == 0)
        {
            return new PairRecord();
        }

        PairRecord r = recordPool[^1];
        recordPool.RemoveAt(recordPool.Count - 1);
        return r;
    }

    private void Deliver(PairRecord r, int phase)
    {
        var toA = new CollisionCall(r, deliveries[phase * 2], r.A, r.B, r.BodyB, flip: true, phase);
        HandlerCalls.ForEach(r.A, r.BodyA, collisionHandlers, ref toA);
        var toB = new CollisionCall(r, deliveries[phase * 2 + 1], r.B, r.A, r.BodyA, flip: false, phase);
        HandlerCalls.ForEach(r.B, r.BodyB, collisionHandlers, ref toB);
    }

    /// <summary>A contact call to one side; the collision is filled at the first handler, so a side without one costs nothing.</summary>
    private struct CollisionCall(PairRecord r, Collision collision, Collider self, Collider other, Rigidbody? otherBody, bool flip, int phase)
        : IHandlerCall<ICollisionHandler>
    {
        private bool filled;

        public void Call(ICollisionHandler handler)
        {
            if (!filled)
            {
                collision.Reset(other, otherBody, flip ? r.RelativeVelocity : -r.RelativeVelocity);
                for (int i = 0; i < r.Count; i++)
                {
                    collision.AddContact(new ContactPoint(r.Points[i].Point, flip ? -r.Normals[i] : r.Normals[i], self, other, r.Points[i].Separation));
                }

                filled = true;
            }

            switch (phase)
            {
                case 0:
                    handler.OnCollisionEnter(collision);
                    break;
                case 1:
                    handler.OnCollisionStay(collision);
                    break;
                default:
                    handler.OnCollisionExit(collision);
                    break;
            }
        }
    }

    private void SendTriggerCalls()
    {
        List<TriggerRecord> previous = triggers;
        triggers = triggersNext;
        triggersNext = previous;
        int p = 0, n = 0;
        while (p < previous.Count || n < triggers.Count)
        {
            long pk = p < previous.Count ? previous[p].Key : long.MaxValue;
            long nk = n < triggers.Count ? triggers[n].Key : long.MaxValue;
            TriggerRecord r;
            int phase;
            if (nk < pk)
            {
                r = triggers[n++];
                phase = 0;
            }
            else if (pk < nk)
            {
                r = previous[p++];
                phase = 2;
            }
            else
            {
                p++;
                r = triggers[n++];
                phase = 1;
            }

            var toA = new TriggerCall(r.B, phase);
            HandlerCalls.ForEach(r.A, r.BodyA, triggerHandlers, ref toA);
            var toB = new TriggerCall(r.A, phase);
            HandlerCalls.ForEach(r.B, r.BodyB, triggerHandlers, ref toB);
        }
    }

    private readonly struct TriggerCall(Collider other, int phase) : IHandlerCall<ITriggerHandler>
    {
        public void Call(ITriggerHandler handler)
        {
            switch (phase)
            {
                case 0:
                    handler.OnTriggerEnter(other);
                    break;
                case 1:
                    handler.OnTriggerStay(other);
                    break;
                default:
                    handler.OnTriggerExit(other);
                    break;
            }
        }
    }
}
