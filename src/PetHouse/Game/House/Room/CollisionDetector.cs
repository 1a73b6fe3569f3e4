/*
 * Routes 3D contacts to whichever port is set: triggers to the cannon, solid collisions to the toy
 * or else the bed.
 */
using Engine.Core;
using Engine.Physics;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.House.Room;

/// <summary>Forwards 3-D contacts and triggers to the toy, bed or cannon it belongs to.</summary>
public class CollisionDetector : Behaviour, ICollisionHandler, ITriggerHandler
{
    public const int BathToyType = 15;
    public const int ToiletToyType = 16;

    public IToyContact? toy;
    public ISleeperContact? bed;
    public ICannonTrigger? basketballCannon;

    public void OnTriggerEnter(Collider other) => basketballCannon?.OnCannonTriggerEnter(other);

    /// <summary>
    /// Staying calls the same method as entering, so the cannon is told again while a collider
    /// remains inside.
    /// </summary>
    public void OnTriggerStay(Collider other) => basketballCannon?.OnCannonTriggerEnter(other);

    public void OnCollisionEnter(Collision collision)
    {
        // Toy types 15 and 16 fall through to the bed, which hears only of pets whose sleepMeter
        // is exactly 0.
        if (toy is not null && toy.toy_type != BathToyType && toy.toy_type != ToiletToyType)
        {
            toy.OnToyCollisionEnter(collision);
        }
        else if (bed is not null && collision.SceneObject.GetComponent<AnimalAI>() is { sleepMeter: 0f })
        {
            bed.OnBedCollisionEnter(collision);
        }
    }
}
