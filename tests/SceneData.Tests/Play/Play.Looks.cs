using Engine.Rendering;
using SceneData.Tests.Art;

namespace SceneData.Tests.Play;

// What a scene looks like: screenshots kept as artifacts, and the stand-in pictures still drawn.
internal sealed partial class Play
{
    /// <summary>Keeps the frame shown now as <paramref name="name"/>.png among the test artifacts.</summary>
    public static void Screenshot(string name)
    {
        FrameRasterizer.RenderScreen();
        File.WriteAllBytes(Path.Combine(PetArtTests.ArtifactFolder(), name + ".png"), FrameRasterizer.CaptureScreenPng());
    }

    /// <summary>
    /// What the frame draws with a stand-in picture (a placeholder shape, labelled or not), as
    /// "texture on object"; the full-screen fade, a plain colour, is not one.
    /// </summary>
    public static List<string> StandIns()
    {
        var found = new List<string>();
        foreach (VisibleItem v in FramePicture.Current.VisibleItems())
        {
            if (v.Item.Color.A > 0f && v.Item.Texture is { } t && PlaceholderArt.IsPlaceholder(t))
            {
                found.Add($"\"{t.Name}\" on {NameOf(v.Source)}");
            }
        }

        return [.. found.Distinct()];
    }
}
