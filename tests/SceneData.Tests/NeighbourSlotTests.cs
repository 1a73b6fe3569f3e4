using System.Reflection;
using PetHouse.Game.House.Ports;
using SceneData.Dressup;
using SceneData.House;
using SceneData.Minigames.Basketball;
using SceneData.Minigames.HatDesigner;
using Xunit;

namespace SceneData.Tests;

/// <summary>A slot the house reads but no scene fills leaves the house's side of it dead.</summary>
public sealed class NeighbourSlotTests
{
    // The scene that fills each slot; a new slot needs a row here and a scene that sets it.
    private static readonly Dictionary<string, string> FilledBy = new()
    {
        [nameof(HouseNeighbours.dressUp)] = DressScene.Name,
        [nameof(HouseNeighbours.tree)] = HouseScene.Name,
        [nameof(HouseNeighbours.calendar)] = HouseScene.Name,
        [nameof(HouseNeighbours.minigame)] = BasketballScene.Name,
        [nameof(HouseNeighbours.postcard)] = HatDesignerScene.Name,
    };

    public static TheoryData<string> Slots() =>
        [.. typeof(HouseNeighbours).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name)];

    [Theory]
    [MemberData(nameof(Slots))]
    public void EverySlotIsFilledWhileItsSceneRuns(string slot)
    {
        Assert.True(FilledBy.TryGetValue(slot, out string? scene), $"no scene is named for slot {slot}");
        FieldInfo field = typeof(HouseNeighbours).GetField(slot)!;
        using var game = new GameRun();
        Assert.Null(field.GetValue(null));

        game.Harness.LoadScene(scene);
        game.StepSeconds(1f);

        Assert.NotNull(field.GetValue(null));
    }
}
