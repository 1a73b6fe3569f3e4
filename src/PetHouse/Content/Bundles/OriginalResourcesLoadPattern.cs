/*
 * Limits both facades to packed resources, so ResourcesManager asks no bundle manager.
 */
namespace PetHouse.Content.Bundles;

public sealed class OriginalResourcesLoadPattern : ILoadPattern
{
    public LoadPatternEnum ResourcesLoadPatternEnum => LoadPatternEnum.Original;

    public LoadPatternEnum SceneLoadPatternEnum => LoadPatternEnum.Original;
}
