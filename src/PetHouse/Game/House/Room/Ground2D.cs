using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.House.Room;

/// <summary>The floor of the physics toys: a riding pet that lands on it ends its ride here.</summary>
public class Ground2D : Behaviour, ICollisionHandler2D
{
    public void OnCollisionEnter2D(Collision2D collision)
    {
        SceneObject other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
        if (other.GetComponent<AnimalBehaviour>() is not { } animal || animal.activeToy is not { } toy
            || toy is Component c && c == null)
        {
            return;
        }

        if (toy is IToySeating withStart)
        {
            Vector3 p = animal.Transform.Position + new Vector3(0.25f, 0f, 0f);
            withStart.beginPos = p with { Y = World.GetYFromZ(p.Z) };
        }

        toy.BeginRemove();
    }
}
