/*
 * Allows both bundles and packed resources; ResourcesManager starts with it.
 */
namespace PetHouse.Content.Bundles;

public sealed class DefaultLoadPattern : ILoadPattern
{
    public LoadPatternEnum ResourcesLoadPatternEnum => LoadPatternEnum.All;

    public LoadPatternEnum SceneLoadPatternEnum => LoadPatternEnum.All;
}
