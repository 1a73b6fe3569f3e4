using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Rendering sits below the UI: the UI hands its items in, so no rendering type may name a UI type.</summary>
public sealed class RenderingLayerTests
{
    [Fact]
    public void NoRenderingTypeReferencesAUiType()
    {
        Type[] rendering = typeof(DrawList).Assembly.GetTypes().Where(t => t.Namespace == "Engine.Rendering").ToArray();
        List<string> found = rendering
            .SelectMany(TypeReferences.Of)
            .Where(r => r.Used.Namespace is "Engine.UI" || r.Used.Namespace?.StartsWith("Engine.UI.", StringComparison.Ordinal) == true)
            .Select(r => r.Where + " -> " + r.Used.FullName)
            .ToList();

        Assert.NotEmpty(rendering);
        Assert.True(found.Count == 0, "Rendering names UI types:\n" + string.Join("\n", found));
    }
}
