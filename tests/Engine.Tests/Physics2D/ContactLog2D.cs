using Engine.Core;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public sealed class ContactLog2D : Behaviour, ICollisionHandler2D, ITriggerHandler2D
{
    public List<string> Lines { get; } = new();

    public List<Collision2D> Enters { get; } = new();

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Enters.Add(collision);
        Lines.Add($"{Name}:CollisionEnter:{collision.SceneObject.Name}");
    }

    public void OnCollisionStay2D(Collision2D collision) => Lines.Add($"{Name}:CollisionStay:{collision.SceneObject.Name}");

    public void OnCollisionExit2D(Collision2D collision) => Lines.Add($"{Name}:CollisionExit:{collision.SceneObject.Name}");

    public void OnTriggerEnter2D(Collider2D other) => Lines.Add($"{Name}:TriggerEnter:{other.Name}");

    public void OnTriggerStay2D(Collider2D other) => Lines.Add($"{Name}:TriggerStay:{other.Name}");

    public void OnTriggerExit2D(Collider2D other) => Lines.Add($"{Name}:TriggerExit:{other.Name}");

    public List<string> Collapsed() => Lines.Where((l, i) => i == 0 || Lines[i - 1] != l).ToList();
}
