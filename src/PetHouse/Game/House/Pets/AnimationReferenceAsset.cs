namespace PetHouse.Game.House.Pets;

/// <summary>Template data naming one animation of a skeleton's data.</summary>
[Serializable]
public sealed class AnimationReferenceAsset
{
    public string animationName = string.Empty;

    public AnimationReferenceAsset()
    {
    }

    public AnimationReferenceAsset(string animationName) => this.animationName = animationName;

    public override string ToString() => animationName;
}
