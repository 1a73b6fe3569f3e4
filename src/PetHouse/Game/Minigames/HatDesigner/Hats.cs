using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.Infrastructure.Motion;

namespace PetHouse.Game.Minigames.HatDesigner;

/// <summary>One hat of the designer: its picture, its price (0 is free) or its video lock.</summary>
public sealed class Hats
{
    public const string VideoKeyPrefix = "Postcard";

    public HatType type;
    public Sprite? sprite;

    /// <summary>The price label.</summary>
    public Text? price;

    /// <summary>The lock badge shown while the hat waits for a video.</summary>
    public SceneObject? buyButton;

    /// <summary>The pulse of the price label.</summary>
    public LerpScale? lerpScale;
    public int priceCoins;
    public bool adLocked;

    /// <summary>The key of this hat's unlock video.</summary>
    public string VideoKey => VideoKeyPrefix + type;
}
