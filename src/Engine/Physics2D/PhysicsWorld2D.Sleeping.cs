/*
 * Lets still bodies rest so the solver can pass over them, and wakes them when something disturbs
 * them. WakeDisturbed counts each body's contacts, wakes sleepers and marks the pairs to solve; it
 * must come before UpdateSleep, which stores those counts in the bodies it puts to rest.
 * UpdateSleep joins moving bodies that touch or share a hinge into groups and lets a group rest
 * only as a whole. The arrays are indexed by a body's place in the bodies list, so they hold only
 * until the bodies are gathered again.
 */
using System.Numerics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    // A group of touching bodies rests once every one of them has been this still for this long.
    private const float SleepSpeed = 0.05f;
    /// <summary>
    /// Spin has its own limit, so a body turning in place does not count as still.
    /// </summary>
    private const float SleepSpin = 0.15f; // radians per second
    private const float TimeToSleep = 0.5f;

    /// <summary>
    /// Pairs each body is part of, filled by WakeDisturbed.
    /// </summary>
    private int[] contactCounts = Array.Empty<int>();
    /// <summary>
    /// A forest of groups: each entry names a parent, and a root names itself.
    /// </summary>
    private int[] groupOf = Array.Empty<int>();
    /// <summary>
    /// The shortest still time among a group's awake bodies, kept at its root.
    /// </summary>
    private float[] groupStill = Array.Empty<float>();

    private static bool Resting(Rigidbody2D? rb) => rb is { Moves: true, Asleep: true };

    private static bool Active(Rigidbody2D? rb) => rb is { Moves: true, Asleep: false };

    // Something that can push a resting body: an awake one, or a kinematic one on the move.
    private static bool Disturbs(Rigidbody2D? rb) =>
        Active(rb) || rb is { BodyType: RigidbodyType2D.Kinematic } k && (k.ContactVelocity != Vector2.Zero || k.W != 0f);

    /// <summary>
    /// IntegrateVelocities leaves a sleeper's ContactVelocity alone, so it is brought up to date
    /// here.
    /// </summary>
    private static void Wake(Rigidbody2D rb)
    {
        rb.WakeUp();
        rb.ContactVelocity = rb.V;
    }

    /// <summary>
    /// Wakes resting bodies that an awake body touches, and those whose contacts changed (a new
    /// touch, or a support that went away), then marks which pairs need solving.
    /// </summary>
    private void WakeDisturbed(IReadOnlyList<HingeJoint2D> joints)
    {
        if (contactCounts.Length < bodies.Count)
        {
            contactCounts = new int[bodies.Count * 2];
        }

        Array.Clear(contactCounts, 0, bodies.Count);
        // One pass in pair order: a body woken here can wake others in later pairs, not in earlier
        // ones.
        foreach (Pair pair in pairs)
        {
            Rigidbody2D? a = pair.A.Body, b = pair.B.Body;
            Count(a);
            Count(b);
            if (Resting(a) && Disturbs(b))
            {
                Wake(a!);
            }
            else if (Resting(b) && Disturbs(a))
            {
                Wake(b!);
            }
        }

        for (int i = 0; i < joints.Count; i++)
        {
            if (Usable(joints[i], out Rigidbody2D a, out Rigidbody2D? b) && b is not null && Active(a) != Active(b))
            {
                Wake(Active(a) ? b : a);
            }
        }

        foreach (Rigidbody2D rb in bodies)
        {
            // A body that fell asleep on two contacts and now has one has lost a support and must
            // fall. A negative stored count switches the check off.
            if (rb.Asleep && rb.ContactsAtSleep >= 0 && contactCounts[rb.Index] != rb.ContactsAtSleep)
            {
                Wake(rb);
            }
        }

        // A pass of its own, since hinges and changed counts may have woken bodies after their
        // pairs were visited.
        foreach (Pair pair in pairs)
        {
            pair.Solve = Active(pair.A.Body) || Active(pair.B.Body);
        }
    }

    private void Count(Rigidbody2D? rb)
    {
        if (rb is not null)
        {
            contactCounts[rb.Index]++;
        }
    }

    /// <summary>Groups the dynamic bodies by contact and hinge and puts to rest each group that has been still long enough.</summary>
    private void UpdateSleep(IReadOnlyList<HingeJoint2D> joints, float dt)
    {
        int n = bodies.Count;
        if (groupOf.Length < n)
        {
            groupOf = new int[n * 2];
            groupStill = new float[n * 2];
        }

        for (int i = 0; i < n; i++)
        {
            Rigidbody2D rb = bodies[i];
            // Set before the skip below, because Root needs a valid entry for sleeping and
            // unmoving bodies too.
            groupOf[i] = i;
            if (!rb.Moves || rb.Asleep)
            {
                continue;
            }

            // A body that may never sleep keeps a still time of zero, and so keeps its whole group
            // awake.
            bool still = rb.SleepMode != RigidbodySleepMode2D.NeverSleep && rb.V.LengthSquared() < SleepSpeed * SleepSpeed && MathF.Abs(rb.W) < SleepSpin;
            rb.StillTime = still ? rb.StillTime + dt : 0f;
        }

        foreach (Pair pair in pairs)
        {
            // Only moving bodies are joined; through a shared floor, everything standing on it
            // would become one group.
            if (pair.A.Body is { Moves: true } a && pair.B.Body is { Moves: true } b)
            {
                Join(a.Index, b.Index);
            }
        }

        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i].Configured && Usable(joints[i], out Rigidbody2D a, out Rigidbody2D? b) && b is { Moves: true } && a.Moves)
            {
                Join(a.Index, b.Index);
            }
        }

        for (int i = 0; i < n; i++)
        {
            groupStill[i] = float.MaxValue;
        }

        // Only after all joins are the roots final. If one body has been still for 0.6 seconds and
        // the one it touches for 0.1, their group holds 0.1 and neither rests.
        for (int i = 0; i < n; i++)
        {
            Rigidbody2D rb = bodies[i];
            if (rb.Moves && !rb.Asleep)
            {
                int g = Root(i);
                groupStill[g] = MathF.Min(groupStill[g], rb.StillTime);
            }
        }

        for (int i = 0; i < n; i++)
        {
            Rigidbody2D rb = bodies[i];
            if (rb.Moves && !rb.Asleep && groupStill[Root(i)] >= TimeToSleep)
            {
                rb.Asleep = true;
                // The small speed left is dropped, so MoveBodies does not let a sleeper creep.
                rb.V = Vector2.Zero;
                rb.W = 0f;
                rb.ContactsAtSleep = contactCounts.Length > i ? contactCounts[i] : 0;
            }
        }
    }

    /// <summary>
    /// Follows parents to the root and shortens the path on the way, pointing visited entries at
    /// their grandparent: in the chain 0, 1, 2, 3, a search from 0 leaves both 0 and 2 one step
    /// nearer the root.
    /// </summary>
    private int Root(int i)
    {
        while (groupOf[i] != i)
        {
            groupOf[i] = groupOf[groupOf[i]];
            i = groupOf[i];
        }

        return i;
    }

    /// <summary>
    /// Links root to root; relinking a itself would leave the rest of its group behind.
    /// </summary>
    private void Join(int a, int b)
    {
        int ra = Root(a), rb = Root(b);
        if (ra != rb)
        {
            groupOf[ra] = rb;
        }
    }
}
