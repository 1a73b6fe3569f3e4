/*
 * Checks a bath from the moment a pet is seated until it starts to leave. The helper builds the
 * bath, seats a cat and waits out its jump, so the tests begin with an equipped toy. They then
 * feed touches to the bath or a swipe to the pet and step time, watching the shower, the bubbles,
 * the hop and the leaving state.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Stations;
using PetHouse.Tests.Game.House;
using PetHouse.Tests.Game.House.Pets;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Stations;

public sealed class ToyBathTests : IDisposable
{
    private readonly TestHouse house = TestHouse.PetsOnly();
    private ToyBath bath = null!;

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Seat and jump top are at heights 1 and 3, which the hop test relies on. The bath and its
    /// sponge refer to each other, so both links are set before the first step.
    /// </summary>
    private AnimalBehaviour SeatPetInBath()
    {
        house.Load(h =>
        {
            h.AddPet(AnimalTypes.cat, new Vector3(1f, 0f, 0f));
            var go = new SceneObject("Bath");
            go.Transform.Position = new Vector3(3f, 0f, 0f);
            bath = go.AddComponent<ToyBath>();
            var seat = new SceneObject("seat", go);
            seat.Transform.Position = new Vector3(3f, 1f, 0f);
            bath.toySnapPosition = seat.Transform;
            var top = new SceneObject("top", go);
            top.Transform.Position = new Vector3(3f, 3f, 0f);
            bath.jumpLocation = top.Transform;
            var sponge = new SceneObject("Sponge");
            bath.sponge = sponge.AddComponent<BathSponge>();
            bath.sponge.bath = bath;
        });
        house.Step();
        AnimalBehaviour pet = house.Pets[0];
        bath.EquipToy(pet, false);
        house.StepSeconds(0.8f);
        Assert.Equal(ToyState.Equipped, bath.state);
        return pet;
    }

    [Fact]
    public void AnUntouchedPetLeavesAfterTheSeatedTimeAndAHeldFingerKeepsItIn()
    {
        SeatPetInBath();
        Assert.True(bath.sponge!.SceneObject.ActiveSelf);
        var finger = new FakeTouch();
        bath.OnTouch(finger);
        Assert.True(bath.ShowerEmitting);

        // Longer than an untouched pet stays, so the held finger must be what keeps the pet
        // seated.
        house.StepSeconds(8f);
        Assert.Equal(ToyState.Equipped, bath.state);

        finger.Ended = true;
        house.StepSeconds(2.2f);
        Assert.False(bath.ShowerEmitting);
        // Counted from the release, the pet is still in at 2.2 + 2.6 = 4.8 s and leaving by 5.1 s.
        // The shower has stopped well before that.
        house.StepSeconds(2.6f);
        Assert.Equal(ToyState.Equipped, bath.state);
        house.StepSeconds(0.3f);
        Assert.Equal(ToyState.Removing, bath.state);
        Assert.False(bath.sponge.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheSecondTapJumpsThePetDuringWhichItCannotBeSwipedOut()
    {
        AnimalBehaviour pet = SeatPetInBath();
        bath.OnTouch(new FakeTouch { Ended = true });
        Assert.True(bath.playingHappyAnim);
        // The first tap only plays the happy animation; this one starts the hop and blocks
        // interaction until the pet lands.
        bath.OnTouch(new FakeTouch { Ended = true });
        Assert.False(bath.canInteract);

        pet.touch = RoutedTouch.Swipe();
        // Near the top of the hop, above 2.5 with the seat at 1. The swipe has been ignored; at
        // 0.93 s the pet is seated again and a new swipe takes it out.
        house.StepSeconds(0.38f);
        Assert.Equal(ToyState.Equipped, bath.state);
        Assert.True(pet.Transform.Position.Y > 2.5f);

        house.StepSeconds(0.55f);
        Assert.True(bath.canInteract);
        Assert.Equal(bath.SeatPosition.Y, pet.Transform.Position.Y, 2);

        pet.touch = RoutedTouch.Swipe();
        house.Step();
        Assert.Equal(ToyState.Removing, bath.state);
    }

    [Fact]
    public void TheShowerRinsesTheBubblesAtTheBubbleRate()
    {
        SeatPetInBath();
        bath.bubbleTimer = ToyBath.FullBubbles;
        // This finger never ends, so the shower runs for the full 3 s. The accepted range allows
        // 0.1 either side of 1.5.
        bath.OnTouch(new FakeTouch());
        house.StepSeconds(3f);
        Assert.Equal(AnimalBubbleState.Decreasing, bath.sponge!.bubbleState);
        Assert.InRange(bath.bubbleTimer, 1.4f, 1.6f);
    }
}
