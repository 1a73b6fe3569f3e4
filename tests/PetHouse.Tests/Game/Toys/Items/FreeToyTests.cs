/*
 * Covers the toys and props that pets use freely: the clothes rack, the ball and the dragging of a
 * prop near a screen edge. The rack and ball tests load a small house, build the toy by hand and
 * step the house until timers and physics have acted. The throw cap and edge scroll are static
 * calculations, checked from tables of inputs and results. A recording spawner stands in for the
 * coin spawner, so payments can be read back as a list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Items;
using PetHouse.Tests.Game.House;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Items;

public sealed class FreeToyTests : IDisposable
{
    private readonly TestHouse house = TestHouse.PetsOnly();

    public void Dispose() => house.Dispose();

    private sealed class RecordingSpawner : CoinSpawner
    {
        public List<(Vector3 Point, float Bounciness, int Count)> Spawned { get; } = [];

        /// <summary>
        /// Overrides the spawn with a note of its arguments, so no coins appear and each payment is
        /// one list entry.
        /// </summary>
        public override void SpawnCoins(Vector3 point, float bounciness, int count) => Spawned.Add((point, bounciness, count));
    }

    /// <summary>
    /// Loads a cat and a puppy, then builds a rack with a seat and a hidden hat. The pets come back
    /// in the order they were added, so First is the cat.
    /// </summary>
    private (ToyClothesRack Rack, RecordingSpawner Coins, AnimalBehaviour First, AnimalBehaviour Second) Rack()
    {
        house.Load(h =>
        {
            h.AddPet(AnimalTypes.cat, new Vector3(2f, 0f, 1f));
            h.AddPet(AnimalTypes.puppy, new Vector3(-2f, 0f, 1f));
        });
        RecordingSpawner coins = new SceneObject("coins").AddComponent<RecordingSpawner>();
        var go = new SceneObject("rack");
        go.Transform.Position = new Vector3(0f, 0f, 4.5f);
        ToyClothesRack rack = go.AddComponent<ToyClothesRack>();
        var seat = new SceneObject("seat", go);
        seat.Transform.LocalPosition = new Vector3(0.4f, 1.6f, 0f);
        rack.toySnapPosition = seat.Transform;
        var hat = new SceneObject("hat", go);
        hat.AddComponent<MeshFilter>();
        rack.hat = hat.AddComponent<MeshRenderer>();
        hat.SetActive(false);
        house.Step();
        // Each pet gets a Material instance of its own, which lets a test tell by reference whose
        // hat hangs on the rack.
        foreach (AnimalBehaviour pet in house.Pets)
        {
            pet.hatMaterial = new Material("Unlit/Transparent", pet.initAs + "Hat");
        }

        return (rack, coins, house.Pets[0], house.Pets[1]);
    }

    [Fact]
    public void TheRackTakesOneHatAtATimeAndPaysOneCoinInFrontOfItForEach()
    {
        (ToyClothesRack rack, RecordingSpawner coins, AnimalBehaviour cat, AnimalBehaviour puppy) = Rack();
        // Kept before equipping, because taking the hat clears the pet's own reference to it.
        Material catHat = cat.hatMaterial!;
        rack.EquipToy(cat, false);
        Assert.Null(cat.hatMaterial);
        Assert.Same(catHat, rack.hat!.SharedMaterial);
        Assert.True(rack.hat.SceneObject.ActiveSelf);
        Assert.Equal(ToyClothesRack.LocalState.hatAnimateIn, rack.localState);
        // The toy state stays Empty throughout: the rack tracks its progress in localState and
        // does not seat the pet.
        Assert.Equal(ToyState.Empty, rack.state);

        // The hat flies for 2/3 s and lands on its place; a second hat is refused while the first wiggles.
        house.StepSeconds(0.7f);
        Assert.Equal(ToyClothesRack.LocalState.hatWiggle, rack.localState);
        rack.EquipToy(puppy, false);
        // The puppy still has its hat, so a refused pet loses nothing and can try again later.
        Assert.NotNull(puppy.hatMaterial);
        Assert.Empty(coins.Spawned);

        // Brings the total to 1.8 s, by which time the wiggle is over, the hat is hidden and the
        // coin is paid. Payment comes at the end, since the list was still empty at 0.7 s.
        house.StepSeconds(1.1f);
        Assert.Equal(ToyClothesRack.LocalState.empty, rack.localState);
        Assert.False(rack.hat.SceneObject.ActiveSelf);
        (Vector3 point, float bounciness, int count) = Assert.Single(coins.Spawned);
        Assert.Equal((1, 0.4f), (count, bounciness));
        Assert.Equal(rack.SeatPosition.Z - 3f, point.Z, 0.01f);

        rack.EquipToy(puppy, false);
        Assert.Null(puppy.hatMaterial);
        // Two seconds covers another full round of the 1.8 s seen above.
        house.StepSeconds(2f);
        Assert.Equal(2, coins.Spawned.Count);
    }

    [Fact]
    public void ABarePetOnTheRackIsIgnored()
    {
        (ToyClothesRack rack, RecordingSpawner coins, AnimalBehaviour cat, _) = Rack();
        // Without a hat material there is nothing to take, so the rack must neither start its
        // animation, hold the pet nor pay.
        cat.hatMaterial = null;
        rack.EquipToy(cat, false);
        house.StepSeconds(2f);
        Assert.Equal(ToyClothesRack.LocalState.empty, rack.localState);
        Assert.NotEqual(AnimalState.InToy, cat.state);
        Assert.Empty(coins.Spawned);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APetChasingTheBallKicksItAwayAndAPetBumpingItOtherwiseOnlyPushesIt(bool chasing)
    {
        house.Load(h => h.AddPet(AnimalTypes.cat, new Vector3(-2f, 0f, 0f)));
        TestStations.AddFloor();
        var go = new SceneObject("ball");
        go.Transform.Position = new Vector3(0f, 0.3f, 0f);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        // The ball is light and cannot rotate, so its motion is a slide and its X velocity shows
        // how it was struck.
        rb.Mass = 0.3f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        ToyBall ball = go.AddComponent<ToyBall>();
        ball.rb = rb;
        ball.myCollider = sphere;
        // Lets the ball settle on the floor before the cat moves.
        house.StepSeconds(0.5f);

        AnimalBehaviour cat = house.Pets[0];
        cat.SetState(AnimalState.Walking);
        // A full timer makes the cat interested on the next step, and zero leaves it indifferent;
        // this is the only difference between the two cases.
        ball.interestTimer = chasing ? ToyBall.InterestSeconds : 0f;
        house.Step();
        Assert.Same(ball, house.World.ball);
        Assert.Equal(chasing, cat.interestedInBall);
        float fastest = 0f;
        // Sixty steps of 0.05 carry the cat 3 units, from x -2 up to and past the ball's start at
        // 0.
        for (int frame = 0; frame < 60; frame++)
        {
            // The cat walks into the ball at 3 units a second; a kick sends the ball off at twice that.
            cat.rb!.MovePosition(cat.Transform.Position + new Vector3(0.05f, 0f, 0f));
            house.Step();
            fastest = MathF.Max(fastest, rb.Velocity.X);
        }

        // Guards the push case, which would otherwise pass with a speed of 0 if the two never met.
        Assert.True(go.Transform.Position.X > 0.5f, "the cat never reached the ball");
        // The > binds tighter than ==, so this compares chasing with whether the ball passed speed
        // 5. That limit lies between a push at about 3 and a kick at about 6.
        Assert.True(chasing == fastest > 5f, $"the ball flew off at {fastest}");
    }

    public static TheoryData<Vector3, float> Throws => new()
    {
        // A gentle throw keeps its speed; a hard one keeps its direction at speed 12.
        { new Vector3(3f, 4f, 0f), 5f },
        { new Vector3(0f, 12f, 0f), 12f },
        { new Vector3(30f, 40f, 0f), 12f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void AThrowIsCappedAtTheBallsTopSpeed(Vector3 thrown, float speed)
    {
        // The throw (30, 40, 0) has length 50 and comes out as (7.2, 9.6, 0), length 12. Comparing
        // the normalised vectors shows that only the length changed.
        Vector3 flies = ToyBall.CapThrow(thrown, 12f);
        Assert.Equal(speed, flies.Length(), 0.001f);
        Assert.Equal(Vector3.Normalize(thrown), Vector3.Normalize(flies));
    }

    /// <summary>
    /// Speed falls evenly from the edge inwards: at 64 pixels it is 16 * (1 - 64 / 128) = 8,
    /// negative on the left. The tests pass one second, so the result reads as units a second.
    /// </summary>
    public static TheoryData<float, float> Edges => new()
    {
        // Within 128 pixels of an edge the house scrolls that way, up to 16 units a second at the edge.
        { 0f, -16f },
        { 64f, -8f },
        { 128f, 0f },
        { 640f, 0f },
        { 1280f - 64f, 8f },
        { 1280f, 16f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void ADraggedPropNearAScreenEdgeScrollsTheHouseThatWay(float x, float perSecond) =>
        Assert.Equal(perSecond, FreeProp.EdgeScroll(x, 1280f, 1f), 0.001f);
}
