/*
 * Takes resources from streaming assets and lets scenes try bundles before the build list.
 */
namespace PetHouse.Content.Bundles;

public sealed class StreamingResourcesLoadPattern : ILoadPattern
{
    public LoadPatternEnum ResourcesLoadPatternEnum => LoadPatternEnum.StreamingAssets;

    public LoadPatternEnum SceneLoadPatternEnum => LoadPatternEnum.All;
}
