using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.Minigames.Football;

/// <summary>The signatures of a shirt, in the order wins fill them, laid out by a shirt design.</summary>
public sealed class SignatureHolder : Behaviour
{
    public FootballTrophyData? trophyData;
    public SignatureData[] signatures = [];
    public SpriteRenderer? shirt;

    public void SetSignatureData(FootballTrophyData design)
    {
        for (int i = 0; i < signatures.Length && i < design.signatureDatas.Length; i++)
        {
            signatures[i].localPos = design.signatureDatas[i].localPos;
            signatures[i].signatureColor = design.signatureDatas[i].signatureColor;
        }
    }

    public void InitSignatureValues()
    {
        foreach (SignatureData signature in signatures)
        {
            signature.Init();
        }
    }

    /// <summary>The first <paramref name="count"/> signatures show, the rest hide.</summary>
    public void ActivateSignatures(int count)
    {
        foreach (SignatureData signature in signatures)
        {
            signature.SceneObject.SetActive(false);
        }

        for (int i = 0; i < signatures.Length && i < count; i++)
        {
            signatures[i].SceneObject.SetActive(true);
        }
    }

    /// <summary>Authoring: the design takes the places and colours the signatures stand with.</summary>
    public void PopulateRewards()
    {
        if (trophyData is null)
        {
            return;
        }

        foreach (SignatureData signature in signatures)
        {
            signature.FillData();
        }

        trophyData.signatureDatas = signatures.Select(s => new CustomSignatureData(s.localPos, s.signatureColor)).ToArray();
    }

    /// <summary>Authoring: the shirt and its signatures show the design.</summary>
    public void LoadRewards()
    {
        if (trophyData is null)
        {
            return;
        }

        if (shirt is not null)
        {
            shirt.Sprite = trophyData.rewardSprite;
        }

        for (int i = 0; i < signatures.Length && i < trophyData.signatureDatas.Length; i++)
        {
            signatures[i].localPos = trophyData.signatureDatas[i].localPos;
            signatures[i].signatureColor = trophyData.signatureDatas[i].signatureColor;
            signatures[i].Init();
        }
    }
}
