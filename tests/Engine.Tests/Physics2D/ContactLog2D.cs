/*
 * Records each 2D collision and trigger call its object receives as a text line of listener, phase
 * and other party, and keeps copied details of the collisions, so that tests can compare whole
 * histories afterwards.
 */
using Engine.Core;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class ContactLog2D : Behaviour, ICollisionHandler2D, ITriggerHandler2D
{
    public List<string> Lines { get; } = new();

    public List<Collision2D> Enters { get; } = new();

    /// <summary>Every contact call, copied while it was made (the collisions themselves are reused).</summary>
    public List<ContactCall2D> Calls { get; } = new();

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Enters.Add(collision);
        Record("Enter", collision);
    }

    public void OnCollisionStay2D(Collision2D collision) => Record("Stay", collision);

    public void OnCollisionExit2D(Collision2D collision) => Record("Exit", collision);

    private void Record(string phase, Collision2D collision)
    {
        Lines.Add($"{Name}:Collision{phase}:{collision.SceneObject.Name}");
        // OtherCollider is the listener's own side here; ToArray detaches the contacts from the
        // collision, which is reused.
        Calls.Add(new ContactCall2D(phase, collision.SceneObject.Name, collision.OtherCollider.Name, collision.RelativeVelocity, collision.Contacts.ToArray()));
    }

    public void OnTriggerEnter2D(Collider2D other) => Lines.Add($"{Name}:TriggerEnter:{other.Name}");

    public void OnTriggerStay2D(Collider2D other) => Lines.Add($"{Name}:TriggerStay:{other.Name}");

    public void OnTriggerExit2D(Collider2D other) => Lines.Add($"{Name}:TriggerExit:{other.Name}");

    /// <summary>
    /// Drops only adjacent repeats: Enter, Stay, Stay, Exit becomes Enter, Stay, Exit.
    /// </summary>
    public List<string> Collapsed() => Lines.Where((l, i) => i == 0 || Lines[i - 1] != l).ToList();
}
