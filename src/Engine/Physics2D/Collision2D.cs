using System.Collections.ObjectModel;
using System.Numerics;
using Engine.Core;

namespace Engine.Physics2D;

/// <summary>
/// A 2D contact with another collider, as one side receives it. The world reuses these objects
/// from step to step, so a collision and its contacts are valid only during the call that
/// receives them: copy out what must be kept.
/// </summary>
public sealed class Collision2D
{
    // Room for a polygon's points against another from the start: a first touch in play allocates nothing.
    private readonly List<ContactPoint2D> contacts = new(8);
    private readonly ReadOnlyCollection<ContactPoint2D> view;

    internal Collision2D() => view = contacts.AsReadOnly();

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The other collider's body, if any.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The receiver's velocity minus the other's, before this step resolved the contact.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    public IReadOnlyList<ContactPoint2D> Contacts => view;

    public int ContactCount => contacts.Count;

    public ContactPoint2D GetContact(int index) => contacts[index];

    /// <summary>Refills this object for the next call; the contacts follow with <see cref="AddContact"/>.</summary>
    internal void Reset(Collider2D collider, Collider2D otherCollider, Rigidbody2D? rigidbody, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Rigidbody = rigidbody;
        RelativeVelocity = relativeVelocity;
        contacts.Clear();
    }

    internal void AddContact(in ContactPoint2D contact) => contacts.Add(contact);
}
