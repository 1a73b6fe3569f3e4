using System.Numerics;
using Engine.Core;
using Engine.Physics;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Toys.Stations;
using PetHouse.Tests.Game.House;
using Quoxabee;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Tests.Game.Toys;

/// <summary>Builds beds, a toilet and a floor into a test house made by <see cref="TestHouse"/>.</summary>
internal static class TestStations
{
    /// <summary>A floor the pets feel as ground but never bump into.</summary>
    public static BoxCollider AddFloor()
    {
        var floor = new SceneObject("Floor") { Tag = "Bottom" };
        floor.Transform.Position = new Vector3(0f, -0.51f, 0f);
        BoxCollider box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        return box;
    }

    public static void IgnoreFloor(BoxCollider floor, AnimalBehaviour pet) => Engine.Physics.Physics.IgnoreCollision(floor, pet.myCollider!);

    /// <summary>A bed with a solid body the pets walk into, its seats' anchors above it and one timer each.</summary>
    public static BedBehaviour AddBed(TestHouse house, Vector3 position, int seats = 1, int bedType = 1)
    {
        var go = new SceneObject("Bed" + bedType);
        go.Transform.Position = position;
        BoxCollider body = go.AddComponent<BoxCollider>();
        body.Size = new Vector3(1f, 1f, 0.4f);
        BedBehaviour bed = go.AddComponent<BedBehaviour>();
        go.AddComponent<CollisionDetector>().bed = bed;
        go.AddComponent<Collideable>().bed = bed;
        bed.bedType = bedType;
        bed.timers = new Timer?[seats];
        bed.animalPositions = new Transform?[seats];
        for (int s = 0; s < seats; s++)
        {
            var anchor = new SceneObject("Seat" + s, go);
            anchor.Transform.Position = position + new Vector3(s * 0.8f, 0.6f, 0f);
            bed.animalPositions[s] = anchor.Transform;
            bed.timers[s] = new SceneObject("Timer" + s, go).AddComponent<Timer>();
        }

        house.World.beds.Add(bed);
        return bed;
    }

    /// <summary>A toilet shown through the items display, its waiting point at <paramref name="waitAt"/>.</summary>
    public static ToyToilet AddToilet(Vector3 position, Vector3 waitAt)
    {
        var go = new SceneObject("Toilet");
        go.Transform.Position = position;
        ToyToilet toilet = go.AddComponent<ToyToilet>();
        var seat = new SceneObject("Seat", go);
        seat.Transform.Position = position + new Vector3(0f, 0.8f, 0f);
        toilet.toySnapPosition = seat.Transform;
        var wait = new SceneObject("Wait", go);
        wait.Transform.Position = waitAt;
        toilet.startPoint = wait.Transform;
        ItemsDisplay display = new SceneObject("Items").AddComponent<ItemsDisplay>();
        display.toiletObject = go;
        return toilet;
    }

    /// <summary>Saved meters the pet's needs AI starts from, with the time away already applied.</summary>
    public static void SeedMeters(AnimalTypes kind, double food, double sleep)
    {
        SavedData.SetDouble(kind + "HungerValue", food);
        SavedData.SetDouble(kind + "SleepValue", sleep);
        SavedData.SetInt(kind + "OfflineLoadHappened", 1);
    }
}
