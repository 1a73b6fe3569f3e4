using Engine.Core;
using Engine.Routines;

namespace Engine.Bundles;

/// <summary>An asynchronous asset load from a bundle; <see cref="Asset"/> is set once done.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public EngineObject? Asset { get; private set; }

    internal void Complete(EngineObject? asset)
    {
        Asset = asset;
        Finish();
    }
}
