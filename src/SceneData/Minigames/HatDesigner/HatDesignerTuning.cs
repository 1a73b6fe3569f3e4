using System.Numerics;
using Engine.Rendering;
using PetHouse.Game.Minigames.HatDesigner;
using SceneData.Art;

namespace SceneData.Minigames.HatDesigner;

/// <summary>The designer's hats with their prices, its stickers, and where the hat is drawn and captured.</summary>
public static class HatDesignerTuning
{
    /// <summary>A hat on offer: its price in coins (0 is free), or a video lock.</summary>
    public sealed record HatOffer(HatType Type, int Price, bool AdLocked);

    /// <summary>A sticker: its picture's name and size in pixels, and whether it waits for a video.</summary>
    public sealed record StickerLook(string Name, int Width, int Height, bool Locked);

    public static readonly HatOffer[] Hats =
    [
        new(HatType.Hat1, 0, false),
        new(HatType.Hat2, 0, false),
        new(HatType.Hat3, 30, false),
        new(HatType.Hat4, 40, false),
        new(HatType.Hat5, 60, false),
        new(HatType.Hat6, 0, true),
        new(HatType.Hat7, 80, false),
        new(HatType.Hat8, 0, true),
        new(HatType.Hat9, 120, false),
    ];

    public static readonly StickerLook[] Stickers =
    [
        new("Star", 110, 110, false),
        new("Heart", 110, 110, false),
        new("Flower", 110, 110, false),
        new("Sun", 120, 120, false),
        new("Moon", 100, 100, false),
        new("Bow", 120, 90, false),
        new("Cherries", 110, 110, false),
        new("Paw", 100, 100, true),
        new("Rainbow", 130, 100, true),
        new("Balloon", 120, 240, true),
    ];

    /// <summary>The decorating camera: 100 pixels a unit on a 720-pixel screen.</summary>
    public const float CameraSize = 3.6f;

    /// <summary>Where the hat is shown and captured.</summary>
    public static readonly Vector3 HatCentre = new(0f, 0.6f, 0f);

    /// <summary>The capture target; its centre quarter (350 pixels each way, the house's scale 1) becomes the hat file.</summary>
    public const int CaptureSize = 1400;
    public const int CaptureFactor = 4;

    /// <summary>The list of sticker buttons along the bottom of the screen (layout pixels).</summary>
    public static readonly Vector2 StickerListSize = new(1000f, 210f);
    public const float StickerListY = 115f;
    public const float StickerStep = 150f;

    public static readonly Color Backdrop = new(0.99f, 0.93f, 0.86f);
    public static readonly Color Panel = Palette.Cream;
    public static readonly Color ListBack = new(1f, 1f, 1f, 0.7f);
}
