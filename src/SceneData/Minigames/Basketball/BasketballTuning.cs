using System.Numerics;
using Engine.Rendering;
using PetHouse.Game.Minigames.Basketball;

namespace SceneData.Minigames.Basketball;

/// <summary>The basketball scene's layout, level table, trophy levels and colours.</summary>
public static class BasketballTuning
{
    public const float CameraSize = 5f;
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);

    /// <summary>Top of the ground.</summary>
    public const float GroundY = -4f;

    public const float PetRadius = 0.6f;

    /// <summary>The cannon stands at the left; its barrel turns about a point above its base.</summary>
    public static readonly Vector3 CannonPosition = new(-4f, GroundY, 0f);
    public static readonly Vector3 BarrelPivot = new(0f, 1.0f, 0f);

    /// <summary>The seat sits along the barrel where the shot and its dotted preview start.</summary>
    public const float SeatDistance = 0.6f;

    /// <summary>The queue: spot 0 lies in the cannon's loading trigger.</summary>
    public static readonly float[] WaitingSpotsX = [-5f, -6.2f, -7.4f];

    /// <summary>
    /// The basket frame's place; its local height and the baskets' local x follow the levels. Far enough
    /// right that a basket slid its farthest toward the cannon still lets a shot rise past the near rim
    /// and come down through the hoop (nearer, every flight that reaches the hoop hits that rim first).
    /// </summary>
    public static readonly Vector3 BasketFramePosition = new(2.5f, 0.5f, 0f);

    /// <summary>The hoop's inner width (between the rims) per basket size; a pet is 1.2 across.</summary>
    public static float HoopWidth(BasketSize size) => size switch
    {
        BasketSize.Small => 1.7f,
        BasketSize.Medium => 2.0f,
        _ => 2.4f,
    };

    public const float RimRadius = 0.12f;
    public const float BoardHeight = 2.6f;

    public static readonly int[] TrophyLevels = [3, 6, 9];

    /// <summary>The level table: coins, reward picture, height, size, movement.</summary>
    public static readonly LevelData[] Levels =
    [
        Row(0, 1, BasketPosition.Top, BasketSize.Large, BasketMovement.None),
        Row(1, 1, BasketPosition.Middle, BasketSize.Large, BasketMovement.None),
        Row(2, 2, BasketPosition.Top, BasketSize.Medium, BasketMovement.None),
        Row(3, 2, BasketPosition.Middle, BasketSize.Large, BasketMovement.VerticalSlow),
        Row(4, 2, BasketPosition.Top, BasketSize.Medium, BasketMovement.HorizontalSlow),
        Row(5, 3, BasketPosition.Bottom, BasketSize.Medium, BasketMovement.None),
        Row(6, 3, BasketPosition.Middle, BasketSize.Small, BasketMovement.VerticalSlow),
        Row(7, 3, BasketPosition.Top, BasketSize.Medium, BasketMovement.HorizontalFast),
        Row(8, 4, BasketPosition.Middle, BasketSize.Small, BasketMovement.None),
        Row(9, 4, BasketPosition.Bottom, BasketSize.Small, BasketMovement.VerticalFast),
        Row(10, 5, BasketPosition.Top, BasketSize.Small, BasketMovement.HorizontalFast),
        Row(11, 5, BasketPosition.Middle, BasketSize.Small, BasketMovement.VerticalFast),
    ];

    private static LevelData Row(int level, int coins, BasketPosition position, BasketSize size, BasketMovement movement) => new()
    {
        level = level,
        coinValue = coins,
        rewardType = level % 4 == 3 ? RewardType.Gift : RewardType.Coin,
        basketPosition = position,
        basketSize = size,
        basketMovement = movement,
    };

    // Soft colours of the placeholder art.
    public static readonly Color Sky = new(0.78f, 0.90f, 1.00f);
}
