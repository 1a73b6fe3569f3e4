using Engine.Rendering;

namespace PetHouse.Game.Minigames.Football;

/// <summary>One shirt design: its picture and where its signatures go, in their colours.</summary>
public sealed class FootballTrophyData
{
    public Sprite? rewardSprite;
    public CustomSignatureData[] signatureDatas = [];
}
