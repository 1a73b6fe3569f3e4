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

    /// <summary>Taps the house friend and waits until the dress-up scene has opened and settled.</summary>
    public void OpenDressUp()
    {
        Game.StepSeconds(1.5f);
        Tap(PetHouse.Game.House.World.instance!.npc!);
        Xunit.Assert.True(Game.StepUntil(() => Engine.Core.SceneObject.Find("P001Scene") is not null, 5f), "the dress-up scene did not open");
        Game.StepSeconds(2.5f);
    }
}
