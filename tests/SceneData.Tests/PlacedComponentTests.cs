using System.Reflection;
using Engine.Core;
using Engine.Testing;
using PetHouse.Game.House;
using Xunit;

namespace SceneData.Tests;

/// <summary>
/// Every component the game defines is put on an object by a shipped scene or template builder or
/// by game code; otherwise it is built for nothing: no child ever meets it. The few that this game
/// builds but never places are named here with the reason.
/// </summary>
public sealed class PlacedComponentTests
{
    private static readonly Dictionary<string, string> NotPlaced = new()
    {
    };

    [Fact]
    public void EveryComponentIsPlacedOrNamedWithItsReason()
    {
        Assembly game = typeof(World).Assembly;
        ISet<Type> added = TypeReferences.GenericArgumentsOfCalls([game, typeof(GameScenes).Assembly], nameof(SceneObject.AddComponent));

        var missing = game.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Where(t => !added.Any(a => t.IsAssignableFrom(a)) && !NotPlaced.ContainsKey(t.FullName!))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, "Placed by nothing: " + string.Join(", ", missing));

        // A name left in the list after its component found a place hides nothing, but says something false.
        var placed = NotPlaced.Keys.Where(n => added.Any(a => a.FullName == n)).ToList();
        Assert.Empty(placed);
    }
}
