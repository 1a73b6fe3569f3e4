using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact and trigger call it receives as "Receiver:Call:Other".</summary>
public sealed class ContactLog : Behaviour, ICollisionHandler, ITriggerHandler
{
    public List<string> Lines { get; } = new();

    public List<Collision> Enters { get; } = new();

    /// <summary>Every contact call, copied while it was made (the collisions themselves are reused).</summary>
    public List<ContactCall> Calls { get; } = new();

    public void OnCollisionEnter(Collision collision)
    {
        Enters.Add(collision);
        Record("Enter", collision);
    }

    public void OnCollisionStay(Collision collision) => Record("Stay", collision);

    public void OnCollisionExit(Collision collision) => Record("Exit", collision);

    private void Record(string phase, Collision collision)
    {
        Lines.Add($"{Name}:Collision{phase}:{collision.SceneObject.Name}");
        Calls.Add(new ContactCall(phase, collision.SceneObject.Name, collision.RelativeVelocity, collision.Contacts.ToArray()));
    }

    public void OnTriggerEnter(Collider other) => Lines.Add($"{Name}:TriggerEnter:{other.Name}");

    public void OnTriggerStay(Collider other) => Lines.Add($"{Name}:TriggerStay:{other.Name}");

    public void OnTriggerExit(Collider other) => Lines.Add($"{Name}:TriggerExit:{other.Name}");

    /// <summary>The lines with runs of the same line collapsed to one, so "stay" streaks read as one entry.</summary>
    public List<string> Collapsed()
    {
        var result = new List<string>();
        foreach (string line in Lines)
        {
            if (result.Count == 0 || result[^1] != line)
            {
                result.Add(line);
            }
        }

        return result;
    }
}
