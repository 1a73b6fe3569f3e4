/*
 * Keeps both facades to bundles, so ResourcesManager never turns to packed resources under it.
 */
namespace PetHouse.Content.Bundles;

public sealed class AssetBundleLoadPattern : ILoadPattern
{
    public LoadPatternEnum ResourcesLoadPatternEnum => LoadPatternEnum.AssetBundle;

    public LoadPatternEnum SceneLoadPatternEnum => LoadPatternEnum.AssetBundle;
}
