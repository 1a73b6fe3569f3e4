namespace PetHouse.Content.Bundles;

/// <summary>Where loads look: bundles only, packed resources only, nowhere served, or bundles then packed resources.</summary>
public enum LoadPatternEnum
{
    AssetBundle = 0,
    Original = 1,
    StreamingAssets = 2,
    All = 3,
}
