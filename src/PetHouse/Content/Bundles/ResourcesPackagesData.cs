namespace PetHouse.Content.Bundles;

/// <summary>The stored form of "ResourcesPackage.cfg": named lists of assets.</summary>
public sealed class ResourcesPackagesData
{
    public Dictionary<string, Package> Packages = new();

    /// <summary>One named group of assets.</summary>
    public sealed class Package
    {
        public string Name = string.Empty;
        public List<string> AssetList = new();
    }
}
