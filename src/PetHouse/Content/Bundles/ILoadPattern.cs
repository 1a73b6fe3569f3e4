namespace PetHouse.Content.Bundles;

/// <summary>The replaceable load pattern of the resource and scene facades.</summary>
public interface ILoadPattern
{
    LoadPatternEnum ResourcesLoadPatternEnum { get; }

    LoadPatternEnum SceneLoadPatternEnum { get; }
}
