namespace Engine.Bundles;

/// <summary>The stored form of the manifest asset inside the manifest bundle.</summary>
internal sealed class ManifestData
{
    public List<ManifestDataBundle> bundles = new();
}

internal sealed class ManifestDataBundle
{
    public string name = string.Empty;
    public string hash = string.Empty;
    public List<string> dependencies = new();
}
