using PetHouse.Framework.Files;

namespace PetHouse.Content.Bundles;

/// <summary>A pack's package list.</summary>
public sealed class ResourcesPackages
{
    public ResourcesPackagesData Data = new();

    /// <summary>False for an empty path, a missing, empty or unreadable file; <see cref="Data"/> then stays as it was.</summary>
    public bool Load(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        ResourcesPackagesData? read = LeanJsonReader.ReadFromFile<ResourcesPackagesData>(path);
        if (read is null)
        {
            return false;
        }

        read.Packages ??= new Dictionary<string, ResourcesPackagesData.Package>();
        Data = read;
        return true;
    }

    public bool Save(string path) => LeanJsonWriter.WriteToFile(Data, path);

    public ResourcesPackagesData.Package? Find(string name) =>
        name is not null && Data?.Packages is { } packages ? packages.GetValueOrDefault(name) : null;
}
