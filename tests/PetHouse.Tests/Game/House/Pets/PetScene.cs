/*
 * Runs the house scene without a display, filled in code instead of from assets. The constructor
 * registers Populate as the setup of the scene "House", so loading that scene makes a new World
 * and AIManager and then calls Build, where AddPet can be used. The scene properties therefore
 * point to the latest load, while saved data is set up once in the constructor.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Testing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Timers;
using Quoxabee;

namespace PetHouse.Tests.Game.House.Pets;

/// <summary>A headless house with an AI manager and pets made in code, no skeletons.</summary>
internal sealed class PetScene : IDisposable
{
    public PetScene(Action<PetScene>? build = null)
    {
        Build = build;
        Harness = EngineHarness.Start(new HarnessOptions { Setup = r => r.RegisterScene("House", 1, _ => Populate()) });
        SavedData.Init();
    }

    public EngineHarness Harness { get; }

    /// <summary>
    /// Read anew each time the scene is populated, so a change takes effect with the next Load.
    /// </summary>
    public Action<PetScene>? Build { get; set; }

    public AIManager Manager { get; private set; } = null!;

    public World House { get; private set; } = null!;

    public List<AnimalBehaviour> Pets { get; } = [];

    public DateTime Now => Engine.Timing.Clock.Now;

    public void Load()
    {
        // Cleared before the load, because Build refills the list while the scene is being made.
        Pets.Clear();
        Harness.LoadScene("House");
    }

    private void Populate()
    {
        var house = new SceneObject("World");
        House = house.AddComponent<World>();
        var ai = new SceneObject("AIManager");
        Manager = ai.AddComponent<AIManager>();
        Build?.Invoke(this);
    }

    /// <summary>
    /// Needs House, so it can only be called once Populate has made the world.
    /// </summary>
    public AnimalBehaviour AddPet(AnimalTypes kind, Vector3 position)
    {
        var go = new SceneObject(kind.ToString()) { Tag = "Animal" };
        go.Transform.Position = position;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Kinematic and without gravity, the body stays where it is put until the pet's own code
        // frees it.
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.6f;
        // The centre is raised by the radius, so the sphere's lowest point lies at the pet's
        // position.
        sphere.Center = new Vector3(0f, 0.6f, 0f);
        go.AddComponent<CoolDownTimer>();
        AnimalBehaviour pet = go.AddComponent<AnimalBehaviour>();
        pet.rb = rb;
        pet.myCollider = sphere;
        pet.initAs = kind;
        // The id comes from the kind, so two pets of one kind share an id.
        pet.animalData = new AnimalData { type = kind, lifeType = AnimalLifeTypes.Adult, id = (int)kind };
        pet.coolDownTimer = go.GetComponent<CoolDownTimer>();
        var bubble = new SceneObject("bubble", go);
        pet.mindBubble = bubble.AddComponent<MindBubble>();
        pet.mindBubble.animal = pet;
        pet.animalAI = go.AddComponent<AnimalAI>();
        House.animals.Add(pet);
        Pets.Add(pet);
        return pet;
    }

    public void Dispose() => Harness.Dispose();
}
