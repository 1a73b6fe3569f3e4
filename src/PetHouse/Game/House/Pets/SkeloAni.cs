/*
 * Pairs an animation with the track number SkeloAnimationsController plays it on. That controller
 * reads the name from refAni only, so an instance built from a bare name starts nothing there.
 */
namespace PetHouse.Game.House.Pets;

/// <summary>One playable animation and the track it plays on.</summary>
public sealed class SkeloAni
{
    public AnimationReferenceAsset? refAni;
    public string? refAniName;
    public int ind;

    public SkeloAni(AnimationReferenceAsset? refAni, int ind)
    {
        this.refAni = refAni;
        this.ind = ind;
    }

    public SkeloAni(string refAniName, int ind)
    {
        this.refAniName = refAniName;
        this.ind = ind;
    }

    public override string ToString() => refAni?.animationName ?? refAniName ?? string.Empty;
}
