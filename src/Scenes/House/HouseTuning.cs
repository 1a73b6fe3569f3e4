using System.Numerics;
using Engine.Rendering;

namespace SceneData.House;

/// <summary>The house scene's chosen values.</summary>
public static class HouseTuning
{
    // Camera: an orthographic view 10 units high, looking at the floor from the front.
    public static readonly Vector3 CameraPosition = new(0f, 2f, -10f);
    public const float CameraSize = 5f;

    /// <summary>X of each egg slot on the floor, left to right.</summary>
    public static readonly float[] EggSlots = [-3f, 0f, 3f, -6f, 6f];

    // Room: walls at the room's half widths, a floor that spans them.
    public const float RoomHalfWidth = 20f;
    public const float FloorDepth = 6f;
    public const float FloorThickness = 0.2f;

    // Eggs and newborns.
    public const int TapsToHatch = 3;
    public const int FeedsToGrow = 3;
    public const float NewbornSleepSeconds = 10f;
    public const float EggColliderSize = 1.2f;

    // Adult pets.
    public const float PetRadius = 0.6f;
    public const float PetMass = 1f;

    /// <summary>The number of trash kinds; the fourth template (index 3) is the floor coin.</summary>
    public const int TrashKinds = 6;
    public const int FloorCoinTrashIndex = 3;

    public static readonly Color Wall = new(0.98f, 0.93f, 0.80f);
    public static readonly Color Floor = new(0.76f, 0.58f, 0.40f);
    public static readonly Color Sky = new(0.70f, 0.88f, 1.00f);
    public static readonly Color Egg = new(1.00f, 0.97f, 0.88f);
    public static readonly Color Button = new(0.30f, 0.70f, 0.95f);
    public static readonly Color Play = new(0.35f, 0.80f, 0.30f);
    public static readonly Color Coin = new(1.00f, 0.84f, 0.10f);
    public static readonly Color Gift = new(0.90f, 0.25f, 0.35f);
    public static readonly Color Trash = new(0.55f, 0.50f, 0.40f);
}
