/*
 * Pairs a position with an ink colour as plain data; the constructor sets both, so its colour
 * argument replaces the black default.
 */
using System.Numerics;
using Engine.Rendering;

namespace PetHouse.Game.Minigames.Football;

/// <summary>One signature place of a shirt design.</summary>
public sealed class CustomSignatureData
{
    public Vector3 localPos;
    public Color signatureColor = Color.Black;

    public CustomSignatureData(Vector3 localPos, Color signatureColor)
    {
        this.localPos = localPos;
        this.signatureColor = signatureColor;
    }
}
