/*
 * Checks the three lifetimes of data in DataManager: global values outlive scene changes, scene
 * values last until cleared, and per-object values go when their scene is reloaded.
 * DataManagerShortcuts wraps the per-object ones, building the key from the object's hash code and
 * a label. The tests save through one or the other, change scene or clear, and read back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Testing;
using PetHouse.Game.Infrastructure;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure;

public sealed class DataManagerTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start(new HarnessOptions
    {
        Setup = r =>
        {
            // Two objects with the same name, so a snapshot stored by name would wrongly show up
            // on the second one.
            r.RegisterScene("Game", 1, _ => { new SceneObject("pet"); new SceneObject("pet"); });
            r.RegisterScene("Extra", 2, _ => { });
        },
    });

    public void Dispose() => game.Dispose();

    [Fact]
    public void SnapshotsBelongToOneObjectAndToTheirScene()
    {
        game.LoadScene("Game");
        DataManager.instance.SaveGlobleData("run", 1);
        SceneObject[] pets = SceneManager.ActiveScene.GetRootObjects();
        pets[0].Transform.LocalPosition = new Vector3(1, 2, 3);
        DataManagerShortcuts.SaveCurrentLocalPosition(pets[0]);
        // Moves the object away, so the saved value cannot be confused with its current position.
        pets[0].Transform.LocalPosition = Vector3.Zero;

        Assert.Equal(new Vector3(1, 2, 3), DataManagerShortcuts.GetSavedLocalPositon(pets[0]));
        Assert.False(DataManagerShortcuts.ContainsSavedLocalPositon(pets[1]));

        // Additive loads leave the tables alone; saves go to the active scene.
        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        game.Step();
        Assert.True(DataManagerShortcuts.ContainsSavedLocalPositon(pets[0]));

        // Reloading the scene starts empty; global data survives.
        SceneManager.LoadScene("Game");
        game.Step();
        SceneObject fresh = SceneManager.ActiveScene.GetRootObjects()[0];
        Assert.False(DataManagerShortcuts.ContainsSavedLocalPositon(fresh));
        // Looks up the old object's key directly. The fresh object has a key of its own, so its
        // missing snapshot alone would not prove that the table was emptied.
        Assert.False(DataManager.instance.ContainsUserData(pets[0].GetHashCode() + "[SavedLocalPosition]"));
        Assert.Equal(1, DataManager.instance.GetGlobleData("run"));
    }

    [Fact]
    public void SceneDataAndUserValues()
    {
        game.LoadScene("Game");
        SceneObject pet = SceneManager.ActiveScene.GetRootObjects()[0];
        DataManagerShortcuts.SaveUserData(pet, "effectOrder", 5);
        DataManager.instance.SaveSceneData("k", "v");
        Assert.Equal(5, DataManagerShortcuts.GetUserData(pet, "effectOrder"));
        Assert.Equal("v", DataManager.instance.GetSceneData("k"));
        DataManager.instance.ClearSceneData();
        Assert.Null(DataManager.instance.GetSceneData("k"));
        Assert.Null(DataManagerShortcuts.GetUserData(pet, "missing"));
    }
}
