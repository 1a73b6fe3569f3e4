/*
 * Keeps one 2D collider as the current contact for other code to read. Each physics callback
 * compares detectionType with its own kind, so one kind of event at a time gets through to
 * TrySetActiveCollider, which applies the optional list of accepted colliders. The stored value
 * stays until the next accepted event or a direct set.
 */
using Engine.Core;
using Engine.Physics2D;

namespace PetHouse.Game.House.Room;

/// <summary>Remembers the last collider that entered, left or stayed, as its detection type says.</summary>
public class CollisionBase : Behaviour, ITriggerHandler2D, ICollisionHandler2D
{
    public DetectionType detectionType = DetectionType.Entry;
    public bool checkOnlySelected;
    public Collider2D[] colliders = [];

    private Collider2D? m_activeCollider;

    public Collider2D? activeCollider
    {
        get => m_activeCollider;
        set => m_activeCollider = value;
    }

    public void TrySetActiveCollider(Collider2D? collider)
    {
        // With checkOnlySelected off, null passes and clears the field; with it on, null and
        // unlisted colliders leave the old value standing.
        if (!checkOnlySelected || (collider is not null && Array.IndexOf(colliders, collider) >= 0))
        {
            m_activeCollider = collider;
        }
    }

    /// <summary>Sets the collider unconditionally; the toys clear it with none after using it.</summary>
    public void SetCollider(Collider2D? collider) => m_activeCollider = collider;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (detectionType == DetectionType.Entry)
        {
            TrySetActiveCollider(other);
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (detectionType == DetectionType.Exit)
        {
            TrySetActiveCollider(other);
        }
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (detectionType == DetectionType.Stay)
        {
            TrySetActiveCollider(collision.Collider);
        }
    }
}
