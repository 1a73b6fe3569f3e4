/*
 * Checks where a pet ends up when it is let go over beds, toys and machine pods, and how a
 * decoration is dragged through the room. Small fakes implement the seating and drop-target
 * interfaces and write their calls down as text, so a test compares what was asked of the pet, bed
 * or toy and with which flags. Release tests go through World.OnAnimalRelease with a touch built
 * from a world point; others call the equip, closest-bed and overlap methods directly. The last
 * tests cover the decoration's limits and the gift panel choice.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House;

public sealed class HouseDropAndDecorateTests
{
    /// <summary>
    /// Replaces seating with a note of the arguments, so the chosen seat and both flags can be read
    /// back without a real seating.
    /// </summary>
    private sealed class RecordingPet : AnimalBehaviour
    {
        public readonly List<string> calls = [];
        /// <summary>
        /// Switched off by a test to make the pet refuse a release.
        /// </summary>
        public bool canInteract = true;

        public override bool CanInteract() => canInteract;

        public override void InitBedSeatData(int seat, bool showTimer, bool enteredByContact) =>
            calls.Add($"seat {seat} {showTimer} {enteredByContact}");
    }

    private sealed class FakeBed : Behaviour, ISleepSeating
    {
        /// <summary>
        /// One entry per seat, true meaning free; SeatCount, HasEmptySeat and IsSeatEmpty are
        /// answered from this array, so replacing it refills the bed. BeginEquip leaves it
        /// unchanged, and a seat does not become taken by itself.
        /// </summary>
        public bool[] empty = [true, true];
        public readonly List<string> calls = [];

        public int SeatCount => empty.Length;

        public bool HasEmptySeat() => empty.Contains(true);

        public bool IsSeatEmpty(int seat) => empty[seat];

        /// <summary>
        /// Records the animal's name and the load flag, which is false for a pet dropped by hand.
        /// </summary>
        public void BeginEquip(AnimalBehaviour animal, bool equipLoad) => calls.Add($"equip {animal.SceneObject.Name} {equipLoad}");
    }

    private sealed class FakeToy : Behaviour, IToySeating
    {
        public readonly List<string> calls = [];

        public Vector3 beginPos { get; set; }

        public void EquipToy(AnimalBehaviour animal, bool selfEquipped) => calls.Add($"toy {animal.SceneObject.Name} {selfEquipped}");

        public void BeginRemove() => calls.Add("remove");
    }

    // A toy reached by touches through its Touchable, as the bath and the toilet are.
    private sealed class FakeTouchedToy : Behaviour, IToySeating, ITouchReceiver
    {
        public readonly List<string> calls = [];

        public Vector3 beginPos { get; set; }

        public void EquipToy(AnimalBehaviour animal, bool selfEquipped) => calls.Add($"toy {animal.SceneObject.Name} {selfEquipped}");

        public void BeginRemove() => calls.Add("remove");

        /// <summary>
        /// A touch would leave its own entry, so comparing the whole list also shows that the
        /// release did not pass on a touch.
        /// </summary>
        public void OnTouch(QuoxaTouch touch) => calls.Add("touch");
    }

    /// <summary>
    /// The newer kind of target, which may name a toy, a bed, both or neither; null means nothing
    /// of that kind is offered.
    /// </summary>
    private sealed class FakeCollideable : Behaviour, IPetDropTarget
    {
        public IToySeating? toy { get; set; }

        public ISleepSeating? bed { get; set; }
    }

    /// <summary>
    /// The older kind of target, with the same two offers but its own interface, used by
    /// TryEquipItemOld.
    /// </summary>
    private sealed class FakeTouchable : Behaviour, ITouchableDropTarget
    {
        public IToySeating? toy { get; set; }

        public ISleepSeating? bed { get; set; }
    }

    // A routed record whose finger is over the world point, as the house camera sees it.
    private static QuoxaTouch TouchAt(World world, Vector3 point)
    {
        // Going through the camera's own projection keeps the touch over the point whatever the
        // screen size or camera position.
        Vector3 screen = world.gameCamera!.WorldToScreenPoint(point);
        return new QuoxaTouch(screen.X, screen.Y, world.gameCamera);
    }

    private static RecordingPet Pet(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<RecordingPet>();
    }

    /// <summary>
    /// The trailing flags become the seats in order, so (false, true, true) is a bed whose seat 0
    /// is taken.
    /// </summary>
    private static FakeBed Bed(string name, Vector3 at, params bool[] empty)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        FakeBed bed = o.AddComponent<FakeBed>();
        bed.empty = empty;
        return bed;
    }

    [Fact]
    public void ADroppedPetTakesTheFirstEmptySeatAndAFullBedTakesNobody()
    {
        using var house = TestHouse.Furnished(inGame: true);
        RecordingPet pet = Pet("cat", Vector3.Zero);
        FakeBed bed = Bed("bed", Vector3.Zero, false, true, true);
        FakeCollideable target = new SceneObject("bedCollider").AddComponent<FakeCollideable>();
        target.bed = bed;

        Assert.True(World.TryEquipItemNew(target, pet));
        // Seat 0 is taken, so the pet goes to seat 1, with the timer shown and not entered by
        // contact.
        Assert.Equal(new[] { "seat 1 True False" }, pet.calls);
        Assert.Equal(new[] { "equip cat False" }, bed.calls);

        bed.empty = [false, false];
        pet.calls.Clear();
        bed.calls.Clear();
        // A full bed must give false and touch neither the pet nor the bed; the lists were cleared
        // so that an old entry cannot hide a new one.
        Assert.False(World.TryEquipItemNew(target, pet));
        Assert.Empty(pet.calls);
        Assert.Empty(bed.calls);

        // A missing target, and below it one that offers nothing, are answered with false and no
        // exception.
        Assert.False(World.TryEquipItemNew(null, pet));
        Assert.False(World.TryEquipItemNew(new SceneObject("nothing").AddComponent<FakeCollideable>(), pet));
    }

    [Fact]
    public void TheOlderTouchTargetGivesThePetToItsToyAndThenSeatsItInItsBed()
    {
        using var house = TestHouse.Furnished(inGame: true);
        RecordingPet pet = Pet("cat", Vector3.Zero);
        FakeToy toy = new SceneObject("swing").AddComponent<FakeToy>();
        FakeBed bed = Bed("bed", Vector3.Zero, true);
        FakeTouchable touchable = new SceneObject("old").AddComponent<FakeTouchable>();
        touchable.toy = toy;
        touchable.bed = bed;

        // Toy and bed are handled one after the other, not as alternatives: the same pet reaches
        // the toy and then takes seat 0.
        World.TryEquipItemOld(touchable, pet);
        // A null target is ignored, so the lists below hold the one entry from the call before.
        World.TryEquipItemOld(null, pet);
        Assert.Equal(new[] { "toy cat False" }, toy.calls);
        Assert.Equal(new[] { "seat 0 True False" }, pet.calls);
    }

    [Fact]
    public void AReleaseOverAToysTouchTargetGivesThePetToThatToy()
    {
        using var house = TestHouse.Playing();
        var bath = new SceneObject("bath");
        bath.Transform.Position = new Vector3(3f, 1f, 0f);
        BoxCollider2D area = bath.AddComponent<BoxCollider2D>();
        // The area reaches from x 2 to 4 and y 0.5 to 1.5, so the release at (3.5, 1.2) falls
        // inside it but off its centre.
        area.Size = new Vector2(2f, 1f);
        FakeTouchedToy toy = bath.AddComponent<FakeTouchedToy>();
        Touchable touchable = bath.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Toy;
        touchable.toy = toy;
        // The touchable names its collider and its toy itself, so the test fills in both.
        touchable.myCollider = area;
        RecordingPet pet = Pet("cat", new Vector3(3f, 1f, 0f));
        // One step lets the new objects start before the release looks for them.
        house.Harness.Step();

        World.OnAnimalRelease(pet, TouchAt(house.World, new Vector3(3.5f, 1.2f, 0f)));
        Assert.Equal(new[] { "toy cat False" }, toy.calls);

        // A touch target that names no toy or bed takes nobody.
        touchable.toy = null;
        World.OnAnimalRelease(pet, TouchAt(house.World, new Vector3(3.5f, 1.2f, 0f)));
        // The list still has its one earlier entry, so nothing was given this time.
        Assert.Single(toy.calls);
    }

    [Fact]
    public void AReleaseOverAPodOfAFullMachineStillTriesTheToyOnTheSameCollider()
    {
        using var house = TestHouse.Playing();
        World world = house.World;
        Machine machine = new SceneObject("Machine").AddComponent<Machine>();
        world.machine = machine;
        RecordingPet other = Pet("dog", new Vector3(5f, 0f, 0f));
        other.state = AnimalState.InPod; // the machine lets go of a pod whose pet left it
        machine.animal1 = other;

        // The tag marks the object as a pod and its name tells which one; the renaming further
        // down is enough to turn the same object into pod 2.
        var pod = new SceneObject("pod1_snap", machine.SceneObject) { Tag = "MachinePod" };
        pod.Transform.Position = new Vector3(3f, 1f, 0f);
        pod.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        FakeToy toy = pod.AddComponent<FakeToy>();
        // The pod's collider also carries a drop target, so one release can concern the machine
        // and a toy.
        pod.AddComponent<FakeCollideable>().toy = toy;

        RecordingPet pet = Pet("cat", Vector3.Zero);
        // The pet's own collider lies at the same spot as the pod, yet the release must still find
        // the pod and its toy, and must leave this collider enabled.
        pet.touchableCollider = pet.SceneObject.AddComponent<BoxCollider2D>();
        pet.Transform.Position = new Vector3(3f, 1f, 0f);
        house.Step();

        World.OnAnimalRelease(pet, TouchAt(world, new Vector3(3.2f, 1.1f, 0f)));
        // Pod 1 keeps its pet and the newcomer is not moved on to the free pod 2; the toy then
        // gets its turn.
        Assert.Same(other, machine.animal1);
        Assert.Null(machine.animal2);
        Assert.Equal(new[] { "toy cat False" }, toy.calls);
        Assert.True(pet.touchableCollider.Enabled);

        // Pod 2 is free: an adult goes in, and the collider's offer is still tried.
        pod.Name = "pod2_snap";
        World.OnAnimalRelease(pet, TouchAt(world, new Vector3(3.2f, 1.1f, 0f)));
        // The toy's second entry shows that taking a pod does not end the release.
        Assert.Same(pet, machine.animal2);
        Assert.Equal(2, toy.calls.Count);

        // A pet that cannot interact now is ignored altogether.
        pet.canInteract = false;
        // The count stays at 2, so the refusal comes before the toy is tried.
        World.OnAnimalRelease(pet, TouchAt(world, new Vector3(3.2f, 1.1f, 0f)));
        Assert.Equal(2, toy.calls.Count);
    }

    [Fact]
    public void TheClosestShownBedWithAFreeSeatWinsAndATieGoesToTheLaterBed()
    {
        using var house = TestHouse.Furnished(inGame: true);
        World world = house.World;
        RecordingPet pet = Pet("cat", Vector3.Zero);
        // With no beds listed the answer is null.
        Assert.Null(world.ClosestEmptyBed(pet));

        FakeBed far = Bed("far", new Vector3(6f, 0f, 0f), true);
        FakeBed left = Bed("left", new Vector3(-2f, 0f, 0f), true);
        FakeBed right = Bed("right", new Vector3(2f, 0f, 0f), true, true);
        // The two nearest beds are unfit on purpose: this one, 1 away, is full, and the next, 0.5
        // away, is hidden. That leaves left and right tied at distance 2 and far at 6.
        FakeBed full = Bed("full", new Vector3(1f, 0f, 0f), false);
        FakeBed hidden = Bed("hidden", new Vector3(0.5f, 0f, 0f), true);
        hidden.SceneObject.SetActive(false);
        world.bedBehaviours.AddRange([far, left, right, full, hidden]);

        // Right stands after left in the list and wins the tie.
        Assert.Same(right, world.ClosestEmptyBed(pet));
        // Taking both out and adding them again makes left the later one, so the winner changes
        // though no bed has moved.
        world.bedBehaviours.Remove(right);
        world.bedBehaviours.Add(right);
        world.bedBehaviours.Remove(left);
        world.bedBehaviours.Add(left);
        Assert.Same(left, world.ClosestEmptyBed(pet));

        // The destroyed bed stays in the list, and the search has to pass over it.
        EngineObject.DestroyImmediate(left.SceneObject);
        Assert.Same(right, world.ClosestEmptyBed(pet));
    }

    [Fact]
    public void TheOverlapBoxIsCentredWhereTheCameraPutsTheObjectsScreenPosition()
    {
        using var house = TestHouse.Playing();
        Camera cam = house.World.gameCamera!;
        var pet = new SceneObject("pet");
        // The pet is put at the world point seen at pixel (200, 150), with z set to 0 so it lies
        // in the room's plane and not at the camera's depth.
        pet.Transform.Position = cam.ScreenToWorldPoint(new Vector3(200f, 150f, 0f)) with { Z = 0f };
        pet.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        house.Step();

        var bottle = new SceneObject("bottle");
        // The bottle's position is in screen pixels, as for an interface element, so the world has
        // to convert it before looking for colliders.
        bottle.Transform.Position = new Vector3(200f, 150f, 0f);
        bottle.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Same(pet, World.GetOverlapBoxObj(bottle));

        // 200 pixels to the right the box no longer meets the pet, and the answer is null.
        bottle.Transform.Position = new Vector3(400f, 150f, 0f);
        Assert.Null(World.GetOverlapBoxObj(bottle));
    }

    [Fact]
    public void ADraggedDecorationMovesInDepthWithTheFingerAndStaysInsideTheRoom()
    {
        using var house = TestHouse.Playing();
        World world = house.World;
        Camera cam = world.gameCamera!;
        var deco = new SceneObject("rug");
        // Starts at x 1 and depth 1, from which the expected values below are counted.
        deco.Transform.Position = new Vector3(1f, 0f, 1f);
        DecorateObject drag = deco.AddComponent<DecorateObject>();

        var down = new Vector2(300f, 200f);
        Input.Feed.PointerDown(4, down);
        // The step lets the input take in the pointer before the drag asks for finger 4.
        house.Step();
        drag.OnTouch(4);
        Assert.True(drag.dragging);

        // Up by half a world unit and right by one: half a unit deeper, one to the right.
        Vector3 w0 = cam.ScreenToWorldPoint(new Vector3(down, 0f));
        // The target is worked out in world units and turned back into pixels, so the expected
        // move does not depend on the screen's scale.
        Vector3 target = cam.WorldToScreenPoint(w0 + new Vector3(1f, 0.5f, 0f));
        Input.Feed.PointerMove(4, new Vector2(target.X, target.Y));
        house.Step();
        Assert.Equal(2f, deco.Transform.Position.X, 3);
        Assert.Equal(1.5f, deco.Transform.Position.Z, 3);
        // Height follows from depth and not from the finger directly: depth 1.5 divided by 2.7475
        // gives about 0.546.
        Assert.Equal(1.5f / 2.7475f, deco.Transform.Position.Y, 3);

        // Far up and far right: depth stops at 2.8 and x at the room's right end; the lift ends the drag.
        target = cam.WorldToScreenPoint(w0 + new Vector3(50f, 10f, 0f));
        // The lift brings a new position with it, so that last move has to be applied before the
        // drag ends.
        Input.Feed.PointerUp(4, new Vector2(target.X, target.Y));
        house.Step();
        Assert.Equal(world.roomWidthRight, deco.Transform.Position.X, 3);
        // Without the limit, depth would be 1 + 10 = 11.
        Assert.Equal(2.8f, deco.Transform.Position.Z, 3);
        Assert.False(drag.dragging);
    }

    /// <summary>
    /// With the gift collected the new panel shows and the old one is hidden; with 0 stored it is
    /// the other way round.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    public void ThePanelChangesOnceTheChristmasGiftIsCollected(int collected, bool oldShown, bool newShown)
    {
        using var house = TestHouse.Furnished(inGame: true, seedStore: () => SavedData.SetInt("ChristmasGiftCollected", collected));
        var selectorObject = new SceneObject("Panels");
        PanelSelector selector = selectorObject.AddComponent<PanelSelector>();
        selector.oldPanel = new SceneObject("old", selectorObject);
        selector.newPanel = new SceneObject("new", selectorObject);
        // The selector makes its choice when it runs, so both panels must be assigned before this
        // step.
        house.Step();
        Assert.Equal(oldShown, selector.oldPanel.ActiveSelf);
        Assert.Equal(newShown, selector.newPanel.ActiveSelf);
    }
}
