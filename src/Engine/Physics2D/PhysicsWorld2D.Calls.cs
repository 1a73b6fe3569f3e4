using System.Numerics;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>A touching pair as the calls see it; pooled, its point array grows and is kept.</summary>
    private sealed class Record
    {
        public long Key;
        public Collider2D A = null!;
        public Collider2D B = null!;
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public Vector2 RelativeVelocity;
        public Contact2D[] Points = Array.Empty<Contact2D>();
        public int Count;
    }

    private readonly record struct TriggerRecord(long Key, Collider2D A, Collider2D B, Rigidbody2D? BodyA, Rigidbody2D? BodyB);

    private void SendContactCalls()
    {
        touchingNext.Clear();
        foreach (Pair pair in pairs)
        {
            if (pair.MinSeparation > TouchDistance)
            {
                continue;
            }

            Record r = RentRecord();
            r.Key = pair.Key;
            r.A = pair.A.Collider;
            r.B = pair.B.Collider;
            r.BodyA = pair.A.Body;
            r.BodyB = pair.B.Body;
            r.RelativeVelocity = pair.RelativeVelocity;
            r.Count = pair.Count;
            if (r.Points.Length < pair.Count)
            {
                r.Points = new Contact2D[pair.Count];
            }

            for (int i = 0; i < pair.Count; i++)
            {
                Point p = pair.Points[i];
                r.Points[i] = new Contact2D(p.P, p.N, p.Separation);
            }

            touchingNext.Add(r);
        }

        (touching, touchingNext) = (touchingNext, touching);
        Diff(touchingNext, touching, static r => r.Key, this, static (world, r, phase) => world.DeliverCollision(r, phase));

        // Last step's records have had their calls.
        recordPool.AddRange(touchingNext);
        touchingNext.Clear();
    }

    private Record RentRecord()
    {
        if (recordPool.Count == 0)
        {
            return new Record();
        }

        Record r = recordPool[^1];
        recordPool.RemoveAt(recordPool.Count - 1);
        return r;
    }

    private void SendTriggerCalls()
    {
        (triggers, triggersNext) = (triggersNext, triggers);
        Diff(triggersNext, triggers, static r => r.Key, this, static (world, r, phase) => world.DeliverTrigger(r, phase));
    }

    /// <summary>Walks two key-sorted lists: new keys enter (0), kept keys stay (1), lost keys exit (2).</summary>
    private static void Diff<TRecord>(List<TRecord> previous, List<TRecord> now, Func<TRecord, long> keyOf, PhysicsWorld2D world, Action<PhysicsWorld2D, TRecord, int> deliver)
    {
        int p = 0, n = 0;
        while (p < previous.Count || n < now.Count)
        {
            long pk = p < previous.Count ? keyOf(previous[p]) : long.MaxValue;
            long nk = n < now.Count ? keyOf(now[n]) : long.MaxValue;
            if (nk < pk)
            {
                deliver(world, now[n++], 0);
            }
            else if (pk < nk)
            {
                deliver(world, previous[p++], 2);
            }
            else
            {
                p++;
                deliver(world, now[n++], 1);
            }
        }
    }

    private void DeliverCollision(Record r, int phase)
    {
        var toA = new CollisionCall(r, deliveries[phase * 2], r.A, r.B, r.BodyB, flip: true, phase);
        HandlerCalls.ForEach(r.A, r.BodyA, collisionHandlers, ref toA);
        var toB = new CollisionCall(r, deliveries[phase * 2 + 1], r.B, r.A, r.BodyA, flip: false, phase);
        HandlerCalls.ForEach(r.B, r.BodyB, collisionHandlers, ref toB);
    }

    private void DeliverTrigger(TriggerRecord r, int phase)
    {
        var toA = new TriggerCall(r.B, phase);
        HandlerCalls.ForEach(r.A, r.BodyA, triggerHandlers, ref toA);
        var toB = new TriggerCall(r.A, phase);
        HandlerCalls.ForEach(r.B, r.BodyB, triggerHandlers, ref toB);
    }

    /// <summary>A contact call to one side; the collision is filled at the first handler, so a side without one costs nothing.</summary>
    private struct CollisionCall(Record r, Collision2D collision, Collider2D self, Collider2D other, Rigidbody2D? otherBody, bool flip, int phase)
        : IHandlerCall<ICollisionHandler2D>
    {
        private bool filled;

        public void Call(ICollisionHandler2D handler)
        {
            if (!filled)
            {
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
                case 0:
                    handler.OnCollisionEnter2D(collision);
                    break;
                case 1:
                    handler.OnCollisionStay2D(collision);
                    break;
                default:
                    handler.OnCollisionExit2D(collision);
                    break;
            }
        }
    }

    private readonly struct TriggerCall(Collider2D other, int phase) : IHandlerCall<ITriggerHandler2D>
    {
        public void Call(ITriggerHandler2D handler)
        {
            switch (phase)
            {
                case 0:
                    handler.OnTriggerEnter2D(other);
                    break;
                case 1:
                    handler.OnTriggerStay2D(other);
                    break;
                default:
                    handler.OnTriggerExit2D(other);
                    break;
            }
        }
    }
}
