using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests;

/// <summary>The room's geometry, and the room holds its pets: one heading past any edge of the floor stays on it.</summary>
public sealed class RoomTests
{
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    public void APetHeadingPastAnEdgeStaysOnTheFloor(float x, float z)
    {
        using var game = new GameRun();
        AnimalBehaviour pet = HouseWithACatAt(game, "0.00");

        // Sent far past the edge, as a crowd pushes a pet: the edge turns it back.
        pet.destination = new Vector2(pet.Transform.Position.X + x * 40f, pet.Transform.Position.Z + z * 40f);
        pet.SetState(AnimalState.Walking, true);
        game.StepSeconds(6f);

        Vector3 at = pet.Transform.Position;
        Assert.InRange(at.Z, 0f, HouseTuning.FloorDepth);
        Assert.InRange(at.X, -HouseTuning.RoomHalfWidth, HouseTuning.RoomHalfWidth);
        Assert.True(at.Y > -0.5f, "the pet fell off the floor to y = " + at.Y.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void APetLeftOutsideANarrowerRoomWalksBackIn()
    {
        using var game = new GameRun();
        // Beyond the floor's end, as far out as the room shrinking from its floor's half width would leave it.
        AnimalBehaviour pet = HouseWithACatAt(game, (HouseTuning.RoomHalfWidth + 6f).ToString("0.00", CultureInfo.InvariantCulture));
        Assert.True(pet.Transform.Position.X > World.instance!.rightWall!.Transform.Position.X, "the cat should start outside the wall");

        pet.destination = new Vector2(0f, 1.5f);
        pet.SetState(AnimalState.Walking, true);
        Assert.True(game.StepUntil(() => pet.Transform.Position.X < World.instance.rightWall.Transform.Position.X - 1f, 10f));
    }

    [Fact]
    public void TheRoomsGeometryIsPublishedAndItsBoundsMeetTheFloorsEdges()
    {
        using var game = new GameRun();
        HouseWithACatAt(game, "0.00");
        Assert.Equal(HouseTuning.RoomHalfWidth, World.sceneLength, 3);
        Assert.Equal(HouseTuning.FloorDepth, World.sceneDepth, 3);
        Assert.Equal(0f, World.sideWallAngleTan);
        Assert.Equal(0f, World.sideWallAngleRads);

        // Sized from that geometry: the floor's top at height 0, the back at the floor's depth, the sides at its ends.
        Bounds Of(string name) => Engine.Core.SceneObject.Find(name)!.GetComponent<Engine.Physics.BoxCollider>()!.Bounds;
        Assert.Equal(0f, Of("Bottom").Max.Y, 3);
        Assert.Equal(HouseTuning.FloorDepth, Of("BoundsBack").Min.Z, 3);
        Assert.Equal(-HouseTuning.RoomHalfWidth, Of("BoundsLeft").Max.X, 3);
        Assert.Equal(HouseTuning.RoomHalfWidth, Of("BoundsRight").Min.X, 3);
        Assert.Equal(0f, Of("BoundsFront").Max.Z, 3);
    }

    private static AnimalBehaviour HouseWithACatAt(GameRun game, string x)
    {
        SavedData.Init();
        SavedData.SetInt(nameof(AnimalTypes.cat), (int)AnimalLifeTypes.Adult);
        SavedData.SetString("catx", x);
        SavedData.SetString("catz", "1.50");
        SavedData.Save();
        World.inGame = true;
        game.Harness.LoadScene(HouseScene.Name);
        game.StepSeconds(3f);
        return Assert.Single(World.instance!.animals);
    }
}
