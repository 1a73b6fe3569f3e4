using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.Game.Minigames.Football;

/// <summary>One signature on a shirt, as a picture in the room or an image in a window.</summary>
public sealed class SignatureData : Behaviour
{
    /// <summary>Canvas units per world unit of a signature's place.</summary>
    public const float CanvasUnits = 124f;

    public Vector3 localPos;
    public Color signatureColor = Color.Black;
    public SpriteRenderer? sp;
    public Image? im;

    public void Init()
    {
        if (sp is not null)
        {
            sp.Color = signatureColor;
            Transform.LocalPosition = localPos;
        }
        else if (im is not null)
        {
            im.Color = signatureColor;
            Transform.LocalPosition = localPos * CanvasUnits;
        }
    }

    /// <summary>Takes the place and colour the signature stands with now.</summary>
    public void FillData()
    {
        if (sp is not null)
        {
            localPos = Transform.LocalPosition;
            signatureColor = sp.Color;
        }
    }
}
