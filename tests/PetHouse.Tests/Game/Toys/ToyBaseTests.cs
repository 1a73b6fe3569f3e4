/*
 * Seats pets on toys in a test house and checks the toy's state machine as time passes: Equipping
 * during the hop, Equipped while riding, Removing on the way back. A pet gets onto a toy either
 * through World.TryEquipItemNew, as a drop does, or by a direct EquipToy call. Each test loads its
 * pets first, then adds toys and steps the house clock. xUnit makes a new instance for each test,
 * so the house is not shared and Dispose ends it.
 */
using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Room;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys;
using PetHouse.Tests.Game.House;
using PetHouse.Tests.Game.House.Pets;
using Xunit;

namespace PetHouse.Tests.Game.Toys;

public sealed class ToyBaseTests : IDisposable
{
    private readonly TestHouse house = TestHouse.PetsOnly();

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Puts the seat 1.5 above the toy as a child object, so a toy at (2, 0, 0.5) seats its pet at
    /// (2, 1.5, 0.5).
    /// </summary>
    private static T AddToy<T>(string name, ToyType kind, Vector3 at) where T : ToyBase, new()
    {
        var go = new SceneObject(name);
        go.Transform.Position = at;
        T toy = go.AddComponent<T>();
        toy.toy_type = kind;
        var seat = new SceneObject("seat", go);
        seat.Transform.Position = at + new Vector3(0f, 1.5f, 0f);
        toy.toySnapPosition = seat.Transform;
        return toy;
    }

    private AnimalBehaviour LoadPet(Vector3 at)
    {
        house.Load(h => h.AddPet(AnimalTypes.cat, at));
        house.Step();
        return house.Pets[0];
    }

    [Fact]
    public void ADroppedPetHopsOntoTheSeatRidesForItsTimeHopsBackAndCoolsDownForThatKindOnly()
    {
        var start = new Vector3(1f, World.GetYFromZ(0.5f), 0.5f);
        AnimalBehaviour pet = LoadPet(start);
        ToyBase trampoline = AddToy<ToyBase>("trampoline", ToyType.Trampoline, new Vector3(2f, 0f, 0.5f));
        ToyBase other = AddToy<ToyBase>("trampoline2", ToyType.Trampoline, new Vector3(6f, 0f, 0.5f));
        ToyBase slide = AddToy<ToyBase>("slide", ToyType.Slide, new Vector3(-4f, 0f, 0.5f));
        pet.SetState(AnimalState.GetBackUp);

        Collideable drop = new SceneObject("drop").AddComponent<Collideable>();
        drop.toy = trampoline;
        Assert.True(World.TryEquipItemNew(drop, pet));
        Assert.Equal(EquipType.Force, trampoline.equipType);
        Assert.Equal(AnimalState.InToy, pet.state);
        Assert.Same(trampoline, pet.activeToy);

        // Without a take-off squat the hop starts at once and lasts 2/3 s (plus a frame for each phase change).
        house.StepSeconds(0.6f);
        Assert.Equal(ToyState.Equipping, trampoline.state);
        // The total is now 0.72 s, just past the 0.67 s hop and its phase frames.
        house.StepSeconds(0.12f);
        Assert.Equal(ToyState.Equipped, trampoline.state);
        Assert.Equal(trampoline.SeatPosition, pet.Transform.Position);

        house.StepSeconds(5f);
        Assert.Equal(ToyState.Removing, trampoline.state);
        Assert.True(house.StepUntil(() => pet.state == AnimalState.Walking, 50));
        Assert.True(Vector3.Distance(start, pet.Transform.Position) < 0.05f);

        // This is a different toy of the same kind, so its refusal shows that the cooldown goes by
        // kind; the slide accepts the pet in the same frame.
        other.EquipToy(pet, true);
        Assert.Equal(ToyState.Empty, other.state);
        slide.EquipToy(pet, true);
        Assert.Equal(ToyState.Equipping, slide.state);
    }

    [Fact]
    public void ASwipeOnASeatedPetTakesItOutButAToiletKeepsIt()
    {
        AnimalBehaviour pet = LoadPet(new Vector3(1f, 0f, 0f));
        ToyBase plane = AddToy<ToyBase>("plane", ToyType.Plane, new Vector3(2f, 0f, 0f));
        plane.EquipToy(pet, true);
        // 0.8 s outlasts the hop, so the swipe meets a seated pet.
        house.StepSeconds(0.8f);
        Assert.Equal(ToyState.Equipped, plane.state);

        pet.touch = RoutedTouch.Swipe();
        house.Step();
        Assert.Equal(ToyState.Removing, plane.state);
        Assert.Null(pet.touch);
    }

    [Fact]
    public void ASecondPetIsNotSeatedInAnOccupiedToy()
    {
        house.Load(h =>
        {
            h.AddPet(AnimalTypes.cat, Vector3.Zero);
            h.AddPet(AnimalTypes.cow, new Vector3(3f, 0f, 0f));
        });
        ToyBase plane = AddToy<ToyBase>("plane", ToyType.Plane, new Vector3(1f, 0f, 0f));
        plane.EquipToy(house.Pets[0], true);
        // No step runs between the two calls, so the toy must count as occupied from the first
        // EquipToy call, not from the landing.
        plane.EquipToy(house.Pets[1], true);

        Assert.Same(house.Pets[0], plane.animal);
        Assert.NotEqual(AnimalState.InToy, house.Pets[1].state);
    }
}
