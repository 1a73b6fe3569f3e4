using System.Numerics;
using Engine.Rendering;
using PetHouse.Game.Minigames.Football;
using SceneData.Art;

namespace SceneData.Minigames.Football;

/// <summary>The shirt designs, each with its own places for the signatures, shared by the house's shirt and the win popup.</summary>
public static class FootballShirts
{
    /// <summary>How many signatures a shirt carries.</summary>
    public const int SignaturePlaces = 5;

    /// <summary>The shirt's width in the units the signature places are given in.</summary>
    public const float ShirtWidth = 1.6f;

    private static readonly Vector3[] Places =
    [
        new(-0.36f, 0.34f, 0f), new(0.34f, 0.4f, 0f), new(-0.3f, -0.3f, 0f), new(0.32f, -0.4f, 0f), new(0.02f, -0.62f, 0f),
    ];

    public static FootballTrophyData[] Designs() => Enumerable.Range(0, FootballArt.Shirts.Length).Select(Design).ToArray();

    private static FootballTrophyData Design(int index)
    {
        (Color body, Color _, ShirtPattern _) = FootballArt.Shirts[index];
        Color ink = Palette.InkOn(body);

        // Each design leans its signatures a little differently.
        float lean = ((index % 3) - 1) * 0.05f;
        return new FootballTrophyData
        {
            rewardSprite = FootballArt.Shirt(index),
            signatureDatas = Places.Select((p, i) => new CustomSignatureData(p + new Vector3(i % 2 == 0 ? lean : -lean, 0f, 0f), ink)).ToArray(),
        };
    }
}
