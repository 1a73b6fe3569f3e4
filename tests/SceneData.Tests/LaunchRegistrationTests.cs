/*
 * Plays the launch into the house twice, once with everything registered at the start and once
 * with the templates registered after the first frame, and compares the two runs. Each run gives a
 * text tree of all loaded scenes, written after the first frame and again a second into the house,
 * together with its logged problems. Equal trees and problems mean that the later registration
 * changes nothing these snapshots can see.
 */
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Xunit;

namespace SceneData.Tests;

/// <summary>The host registers the later scenes' templates only once the launch scene's first frame is out.</summary>
public sealed class LaunchRegistrationTests
{
    [Fact]
    public void TheLaunchPlaysIntoTheHouseAsWithEverythingRegisteredAtOnce()
    {
        (string tree, string[] problems) whole = PlayLaunch(GameScenes.Register, afterFirstFrame: null);
        (string tree, string[] problems) split = PlayLaunch(GameScenes.RegisterForLaunch, afterFirstFrame: GameScenes.RegisterTemplates);

        // Guards the comparison: two empty trees would also be equal.
        Assert.Contains("Canvas", whole.tree, StringComparison.Ordinal);
        Assert.Equal(whole.tree, split.tree);
        Assert.Equal(whole.problems, split.problems);
    }

    // The launch's first frame, then a second into the house: every loaded scene's objects with their components.
    private static (string Tree, string[] Problems) PlayLaunch(Action<EngineRuntime> register, Action<EngineRuntime>? afterFirstFrame)
    {
        using var game = new GameRun(register: register);
        game.Launch();
        game.Step();
        var tree = new StringBuilder();
        // Taken before the templates are registered, so the split run's first snapshot shows the
        // launch scene without them.
        WriteScenes(tree);
        afterFirstFrame?.Invoke(game.Harness.Runtime);
        Assert.True(game.StepUntil(() => SceneManager.ActiveScene.Name == SceneData.House.HouseScene.Name, maxSeconds: 20f), "the house did not open");
        game.StepSeconds(1f);
        WriteScenes(tree);
        return (tree.ToString(), game.Problems.Select(p => p.Text).ToArray());
    }

    private static void WriteScenes(StringBuilder tree)
    {
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            Scene scene = SceneManager.GetSceneAt(i);
            tree.Append(scene.Name).Append('\n');
            foreach (SceneObject root in scene.GetRootObjects())
            {
                Write(tree, root.Transform, 1);
            }
        }
    }

    private static void Write(StringBuilder tree, Transform at, int depth)
    {
        // Indents by depth and marks inactive objects, so a change of parent, order or active flag
        // alters the text as much as a missing component does.
        tree.Append(' ', depth * 2).Append(at.SceneObject.Name).Append(at.SceneObject.ActiveSelf ? string.Empty : " (off)");
        foreach (Component c in at.SceneObject.GetComponents<Component>())
        {
            tree.Append(' ').Append(c.GetType().Name);
        }

        tree.Append('\n');
        foreach (Transform child in at.Children)
        {
            Write(tree, child, depth + 1);
        }
    }
}
