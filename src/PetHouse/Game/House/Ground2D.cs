using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;

namespace PetHouse.Game.House;

/// <summary>The floor of the physics toys: a riding pet that lands on it ends its ride here.</summary>
public class Ground2D : Behaviour, ICollisionHandler2D
{
    /// <summary>The toy a pet is riding, or null; the pet code installs the lookup.</summary>
    public static Func<AnimalBehaviour, IHouseToy?> activeToyOf = NoToy;

    static Ground2D() => StaticState.Register(static () => activeToyOf = NoToy);

    private static IHouseToy? NoToy(AnimalBehaviour animal) => null;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        SceneObject other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
        if (other.GetComponent<AnimalBehaviour>() is not { } animal || activeToyOf(animal) is not { } toy)
        {
            return;
        }

        Vector3 p = animal.Transform.Position + new Vector3(0.25f, 0f, 0f);
        toy.beginPos = p with { Y = World.GetYFromZ(p.Z) };
        toy.BeginRemove();
    }
}
