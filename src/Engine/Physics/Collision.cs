using System.Collections.ObjectModel;
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A contact with another collider, as one side receives it. The world reuses these objects from
/// step to step, so a collision and its contacts are valid only during the call that receives
/// them: copy out what must be kept.
/// </summary>
public sealed class Collision
{
    // Room for a pair's most points (two boxes' corners) from the start: a first touch in play allocates nothing.
    private readonly List<ContactPoint> contacts = new(16);
    private readonly ReadOnlyCollection<ContactPoint> view;

    internal Collision() => view = contacts.AsReadOnly();

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The receiver's velocity minus the other's, before this step resolved the contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public IReadOnlyList<ContactPoint> Contacts => view;

    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Refills this object for the next call; the contacts follow with <see cref="AddContact"/>.</summary>
    internal void Reset(Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        RelativeVelocity = relativeVelocity;
        contacts.Clear();
    }

    internal void AddContact(in ContactPoint contact) => contacts.Add(contact);
}
