namespace Engine.Bundles;

/// <summary>The JSON index inside a bundle file (see <see cref="AssetBundle"/>).</summary>
internal sealed class BundleIndex
{
    public const string EntryName = "bundle.json";
    public const int CurrentFormat = 1;

    public int format = CurrentFormat;
    public List<BundleIndexAsset> assets = new();
    public List<BundleIndexScene> scenes = new();
}

/// <summary>One asset of a bundle: its lower-case path, its kind and where its data lies.</summary>
internal sealed class BundleIndexAsset
{
    public string path = string.Empty;
    public string type = string.Empty;
    public string entry = string.Empty;
    public string builder = string.Empty;
}

/// <summary>One scene of a bundle: the name it loads by and its project path.</summary>
internal sealed class BundleIndexScene
{
    public string name = string.Empty;
    public string path = string.Empty;
}
