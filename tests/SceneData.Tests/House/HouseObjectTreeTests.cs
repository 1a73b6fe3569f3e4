using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Scenes;
using PetHouse.Game.House;
using SceneData.House;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.House;

/// <summary>
/// The house as its builders leave it, pinned object by object: names, order, component types,
/// active flags and positions. Moving or splitting a builder must not change a line of it.
/// </summary>
public sealed class HouseObjectTreeTests
{
    private const string Fixture = "House/HouseObjectTree.txt";

    [Fact]
    public void TheBuiltHouseMatchesItsPinnedTree()
    {
        using var game = new GameRun();
        Quoxabee.SavedData.Init();
        World.inGame = true;
        Scene scene = game.Harness.LoadScene(HouseScene.Name);

        var text = new StringBuilder();
        foreach (SceneObject root in scene.GetRootObjects())
        {
            Write(text, root, 0);
        }

        // The machine is a template the house copies when it is unpacked; its tree is pinned too.
        text.AppendLine("# template " + HouseMachine.MachineTemplate);
        Write(text, World.instance!.prefabMatchingMachine!, 0);

        string[] actual = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string[] pinned = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, Fixture));
        int first = Enumerable.Range(0, Math.Min(actual.Length, pinned.Length)).FirstOrDefault(i => actual[i] != pinned[i], -1);
        if (first >= 0 || actual.Length != pinned.Length)
        {
            // A folder of this run's own: runs side by side never read each other's tree.
            string written = Path.Combine(Directory.CreateTempSubdirectory("house-tree-").FullName, "HouseObjectTree.actual.txt");
            File.WriteAllLines(written, actual);
            int at = first >= 0 ? first : Math.Min(actual.Length, pinned.Length);
            Assert.Fail($"the house differs from {Fixture} at line {at + 1}: pinned '{Line(pinned, at)}', built '{Line(actual, at)}' (whole tree in {written})");
        }
    }

    private static string Line(string[] lines, int index) => index < lines.Length ? lines[index] : "(end)";

    private static void Write(StringBuilder text, SceneObject o, int depth)
    {
        text.Append(' ', depth * 2).Append(o.Name);
        if (!o.ActiveSelf)
        {
            text.Append(" (off)");
        }

        text.Append(" @").Append(Format(o.Transform.LocalPosition)).Append(" [");
        text.AppendJoin(", ", o.Components.Where(c => c is not Transform).Select(c => c.GetType().Name));
        text.Append("]\n");
        foreach (Transform child in o.Transform.Children)
        {
            Write(text, child.SceneObject, depth + 1);
        }
    }

    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.###},{v.Y:0.###},{v.Z:0.###}");
}
