/*
 * Draws a pet whose body and crack lie on one atlas page and whose eyes lie on another, and reads
 * back the material of each part. TwoPages edits the shared JSON into that form, Overrides lists
 * the cases, and Drawn turns the collected items into short names that the test compares in
 * drawing order.
 */
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Skeletal;

/// <summary>Which material each part of a skeleton drawn from two atlas pages is drawn with.</summary>
public sealed class SkeletonMaterialTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    /// <summary>
    /// Four separate Material objects with one shader name, told apart by reference: body and face
    /// belong to the pages, dressed and painted stand in for them.
    /// </summary>
    private readonly Material body = new("Skelo/Sprite/Unlit") { MainTexture = new Texture2D(64, 32, "pet") };
    private readonly Material face = new("Skelo/Sprite/Unlit") { MainTexture = new Texture2D(16, 16, "face") };
    private readonly Material dressed = new("Skelo/Sprite/Unlit") { MainTexture = new Texture2D(64, 32, "dressed") };
    private readonly Material painted = new("Skelo/Sprite/Unlit") { MainTexture = new Texture2D(16, 16, "painted") };

    public SkeletonMaterialTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    // The test pet with its eyes on a page of their own, between the body's parts in drawing order.
    private static readonly string TwoPages = PetSkeleton.Json
        .Replace("""{ "name": "eyes", "x": 32, "y": 0, "width": 16, "height": 16 },""", "")
        .Replace("""] } ] },""", """] }, { "name": "face.png", "width": 16, "height": 16, "regions": [ { "name": "eyes", "x": 0, "y": 0, "width": 16, "height": 16 } ] } ] },""")
        .Replace("""{ "name": "crack", "bone": "body" } ],""", """{ "name": "crack", "bone": "body", "attachment": "crack1" } ],""");

    /// <summary>
    /// Body and crack share a page, so one override changes both: "body" gives dressed, face,
    /// dressed.
    /// </summary>
    public static TheoryData<string, string, string, string> Overrides() => new()
    {
        // what is overridden, then the materials of body, eyes and crack
        { "none", "body", "face", "body" },
        { "face", "body", "painted", "body" },
        { "body", "dressed", "face", "dressed" },
        { "both", "dressed", "painted", "dressed" },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void EachPartIsDrawnWithItsOwnPagesMaterialOrTheOverrideForThatPage(string overridden, string bodyPart, string eyes, string crack)
    {
        var o = new SceneObject("pet");
        var sa = o.AddComponent<SkeletonAnimation>();
        sa.SkeletonDataAsset = SkeletonDataAsset.FromJson("pet", TwoPages, 1f, new Dictionary<string, Material> { ["pet.png"] = body, ["face.png"] = face });
        sa.InitialSkinName = "cat";
        sa.Initialize(overwrite: true);
        // The key is the page's own material and the value is what replaces it, so "both" enters
        // each of the two blocks.
        if (overridden is "face" or "both")
        {
            sa.CustomMaterialOverride[face] = painted;
        }

        if (overridden is "body" or "both")
        {
            sa.CustomMaterialOverride[body] = dressed;
        }

        Assert.Equal([bodyPart, eyes, crack], Drawn(sa));

        // The overrides changed between two pictures: the next one follows them.
        sa.CustomMaterialOverride.Clear();
        // Now only the face page is overridden, whichever case ran before, so body and crack must
        // return to their own material.
        sa.CustomMaterialOverride[face] = dressed;
        Assert.Equal(["body", "dressed", "body"], Drawn(sa));
    }

    /// <summary>
    /// Collects the pet once for a new camera and names each item's material, in the order of the
    /// list.
    /// </summary>
    private string[] Drawn(SkeletonAnimation sa)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        var list = new DrawList(camera);
        sa.Collect(list, camera);
        // The two arrays run in parallel. A material outside them gives index -1, and the lookup
        // then throws and fails the test.
        Material[] all = [body, face, dressed, painted];
        string[] names = ["body", "face", "dressed", "painted"];
        return list.Items.Select(i => names[Array.IndexOf(all, i.Material)]).ToArray();
    }
}
