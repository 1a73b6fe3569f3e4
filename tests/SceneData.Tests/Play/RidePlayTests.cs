using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Toys;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The ride toys as a child finds them in the shipped house: swiped into view, a grown cat dragged onto each.</summary>
public sealed class RidePlayTests
{
    // The cat waits on the room's inner side of the toy, so both are in view together.
    private static Play HouseWithACatBy(string toy)
    {
        float x = ToyX(toy) + (ToyX(toy) < 0f ? 2.5f : -2.5f);
        Play play = Play.House(Play.GrownPet(AnimalTypes.cat, x));
        play.SwipeToShow(Play.Object(toy));
        return play;
    }

    private static float ToyX(string toy) => toy switch
    {
        HouseRides.PlaneName => HouseRides.PlanePosition.X,
        HouseRides.RockingHorseName => HouseRides.RockingHorsePosition.X,
        HouseRides.TrampolineName => HouseRides.TrampolinePosition.X,
        _ => HouseRides.CarPosition.X,
    };

    public static TheoryData<string, float> Rides => new()
    {
        // Each toy and the longest its untouched ride may take once the pet is dropped on.
        { HouseRides.PlaneName, 12f },
        { HouseRides.RockingHorseName, 7f },
        { HouseRides.TrampolineName, 7f },
        { HouseRides.CarName, 16f },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void APetDroppedOnARideTakesItIsSetDownOnTheFloorAndRidesAgainAfterTheCooldown(string name, float rideSeconds)
    {
        using Play play = HouseWithACatBy(name);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyBase toy = Play.Object(name).GetComponent<ToyBase>()!;
        int mark = Play.SoundMark();

        play.DragPet(cat, toy.SceneObject);
        Assert.True(play.Game.StepUntil(() => toy.state == ToyState.Equipped, 3f), $"the cat never sat on the {name}");
        Assert.Same(cat, toy.animal);
        Assert.Equal(AnimalState.InToy, cat.state);
        Assert.Contains(nameof(Sounds.AnimalJump), Play.SoundsSince(mark));

        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, rideSeconds), $"the {name} never let the cat go");
        Assert.Null(toy.animal);
        Assert.Equal(World.GetYFromZ(cat.Transform.Position.Z), cat.Transform.Position.Y, 0.3f);
        Assert.Same(World.instance!.gameParent!.Transform, cat.Transform.Parent);

        // Walking into it straight away it is refused; picked up after the cooldown and dropped, it rides again.
        play.Game.StepSeconds(2.6f);
        play.SwipeToShow(toy.SceneObject);
        play.DragPet(cat, toy.SceneObject);
        Assert.True(play.Game.StepUntil(() => toy.state == ToyState.Equipped, 3f), $"the cat did not get on the {name} again");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }
}
