namespace PetHouse.Content.Bundles;

/// <summary>The lookup tables built from a resources manifest.</summary>
public sealed class ResourcesManifestData
{
    public Dictionary<string, List<string>> AssetTable = new();
    public Dictionary<string, string> SceneTable = new();
}
