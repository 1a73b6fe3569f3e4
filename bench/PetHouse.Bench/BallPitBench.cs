using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Testing;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Physics;
using SceneData.House.Toys;

namespace PetHouse.Bench;

/// <summary>
/// One physics step (the 3D and the 2D world) of the house with 19 pets: with its ball pit full
/// and settled, and the same house with the pit's balls switched off, the cost the pit adds.
/// </summary>
[MemoryDiagnoser]
[BenchJob]
public class BallPitBench
{
    private const float Step = 0.02f;
    private EngineHarness game = null!;
    private PhysicsWorld world = null!;
    private PhysicsWorld2D world2D = null!;

    [GlobalSetup(Target = nameof(HousePhysicsWithPit))]
    public void SetupWithPit() => Start(withPit: true);

    [GlobalSetup(Target = nameof(HousePhysicsWithoutPit))]
    public void SetupWithoutPit() => Start(withPit: false);

    private void Start(bool withPit)
    {
        game = HouseRun.Start();
        ToyBallPit pit = ToyNamed(HousePhysicsToys.BallPitName).GetComponent<ToyBallPit>()
            ?? throw new InvalidOperationException("the house has no ball pit");
        if (pit.balls.Length != HousePhysicsToys.PitBalls)
        {
            throw new InvalidOperationException($"the pit holds {pit.balls.Length} balls");
        }

        pit.ballParent!.SceneObject.SetActive(withPit);
        world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        world2D = EngineRuntime.Current.GetSystem<PhysicsWorld2D>();

        // Warm: every pool and contact cache has its size.
        for (int i = 0; i < 200; i++)
        {
            HousePhysics();
        }
    }

    private static SceneObject ToyNamed(string name) =>
        EngineRuntime.Current.Tracked<ToyBase>().Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"no {name} in the house");

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    private void HousePhysics()
    {
        world.OnPhysicsStep(Step);
        world2D.OnPhysicsStep(Step);
    }

    [Benchmark]
    public void HousePhysicsWithPit() => HousePhysics();

    [Benchmark(Baseline = true)]
    public void HousePhysicsWithoutPit() => HousePhysics();
}
