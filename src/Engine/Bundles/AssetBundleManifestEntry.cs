namespace Engine.Bundles;

/// <summary>One bundle of a pack as its manifest lists it: name, content hash and direct dependencies in order.</summary>
public sealed record AssetBundleManifestEntry(string Name, Hash128 Hash, IReadOnlyList<string> Dependencies);
