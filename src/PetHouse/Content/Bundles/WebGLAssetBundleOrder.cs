namespace PetHouse.Content.Bundles;

/// <summary>An ordered bundle list of a web build.</summary>
public sealed class WebGLAssetBundleOrder
{
    public List<string> assetBundleArray = new();
}
