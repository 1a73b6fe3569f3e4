/*
 * Loads two scenes in turn, each making an object tagged "Music" with a DontDestroy component, and
 * checks that only the first is left.
 */
using Engine.Core;
using Engine.Testing;
using PetHouse.Game.Infrastructure;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure;

public sealed class DontDestroyTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    private static void Keeper(string name)
    {
        var o = new SceneObject(name) { Tag = "Music" };
        // The component has its own tag field, set to match the object's Tag.
        o.AddComponent<DontDestroy>().tag = "Music";
    }

    [Fact]
    public void TheFirstTaggedObjectSurvivesAndLaterCopiesVanish()
    {
        game.BuildScene("Launch", _ => Keeper("first"));
        game.Step();
        game.BuildScene("Game", _ => Keeper("second"));
        game.Step();

        SceneObject survivor = Assert.Single(SceneObject.FindObjectsWithTag("Music"));
        Assert.Equal("first", survivor.Name);
    }
}
