using System.Numerics;
using Engine.Rendering;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;

namespace SceneData.House;

/// <summary>The house scene's chosen values.</summary>
public static class HouseTuning
{
    // Camera: an orthographic view 10 units high, looking at the floor from the front.
    public static readonly Vector3 CameraPosition = new(0f, 2f, -10f);
    public const float CameraSize = 5f;

    /// <summary>Where the windows hang on the back wall.</summary>
    public static readonly float[] WindowX = [-13f, -4.5f, 4.5f, 13f];

    /// <summary>X of each egg slot on the floor, left to right.</summary>
    public static readonly float[] EggSlots = [-3f, 0f, 3f, -6f, 6f];

    // Room: walls at the room's half widths, a floor that spans them.
    public const float RoomHalfWidth = 36f;

    /// <summary>The title's Play button beats about once every two seconds, by a twentieth of its size.</summary>
    public const float PlayPulseFrequency = 3f;
    public const float PlayPulseAmplitude = 0.05f;
    public const float FloorDepth = 6f;
    public const float BoundsThickness = 2f;

    // Eggs and newborns.
    public const int TapsToHatch = 3;
    public const int FeedsToGrow = 3;
    public const float NewbornSleepSeconds = 10f;
    public const float EggColliderSize = 1.2f;

    /// <summary>How high over an egg's foot its countdown stands: clear of the egg's top.</summary>
    public const float EggTimerHeight = 2.8f;

    /// <summary>The egg's countdown box in pixels (100 to a unit) and the size of its digits.</summary>
    public static readonly Vector2 TimerBoxPixels = new(160f, 48f);
    public const int TimerFontSize = 32;

    /// <summary>A newborn's thought bubble: above its head to the right, its icons this many pixels across.</summary>
    public static readonly Vector3 NewbornBubblePosition = new(0.7f, 1.7f, 0f);
    public const int NewbornBubblePixels = 56;

    // Adult pets.
    public const float PetRadius = 0.6f;

    /// <summary>How far above the head bone the middle of a pet's hat picture sits.</summary>
    public const float HatAboveHead = 0.62f;
    public const float PetMass = 1f;

    /// <summary>The walking push; against the pet's floor drag of 5 it walks at 1.5 to 3 units a second.</summary>
    public const float PetWalkForce = 7.5f;

    /// <summary>The gift box's looks, in the order its type picks them: coins, two room-item boxes, machine, rack, car.</summary>
    public static readonly string[] GiftLooks = ["Coins", "Gift", "Gift", "Machine", "Rack", "Car"];

    /// <summary>The number of trash kinds; the fourth template (index 3) is the floor coin.</summary>
    public const int TrashKinds = 6;
    public const byte FloorCoinTrashIndex = 3;
    public const float FloorCoinRadius = 0.2f;

    /// <summary>The least width of a child's finger target in the room, in world units: 50 CSS pixels on a phone held sideways.</summary>
    public const float FingerSize = 1.3f;

    /// <summary>An earned coin on its way to the coin bar, in layout pixels.</summary>
    public static readonly Vector2 FlyingCoinSize = new(48f, 48f);

    /// <summary>Heavy enough that the drop's throw (an impulse of 20 up and up to 5 aside) is a small hop that stays in view.</summary>
    public const float FloorCoinMass = 4f;

    // Item bar, in layout pixels from the bottom centre.
    public static readonly Vector2 BarItemSize = new(120f, 120f);
    public static readonly Vector2 FoodBoxSlot = new(-180f, 80f);
    public static readonly Vector2 MilkBottleSlot = new(0f, 80f);
    public static readonly Vector2 SpeakerSlot = new(180f, 80f);
    public const float MilkBottleFirstDelay = 4f;

    // Shop: eighteen slots laid out in the 1920 x 1080 frame the shop controller's own slot positions
    // use (its four moved slots sit in the middle row at y = -600), scaled to fit the screen it has.
    public static readonly Vector2 ShopFrame = new(1920f, 1080f);
    public static readonly float[] ShopColumnX = [215f, 505f, 795f, 1084f, 1375f, 1665f];
    public static readonly float[] ShopRowY = [-260f, ShopController.SlotY, -940f];

    /// <summary>Where a slot stands in the shop frame: row 0 and 2 full, the middle row's ends around the four moved slots.</summary>
    public static Vector2 ShopSlotPosition(ShopItem item)
    {
        int moved = Array.IndexOf(ShopController.MovedSlots, (int)item);
        if (moved >= 0)
        {
            return new(ShopController.DefaultX[moved], ShopController.SlotY);
        }

        int place = Enum.GetValues<ShopItem>().Where(i => Array.IndexOf(ShopController.MovedSlots, (int)i) < 0).ToList().IndexOf(item);
        return place switch
        {
            < 6 => new(ShopColumnX[place], ShopRowY[0]),
            6 => new(ShopColumnX[0], ShopRowY[1]),
            7 => new(ShopColumnX[5], ShopRowY[1]),
            _ => new(ShopColumnX[place - 8], ShopRowY[2]),
        };
    }

    // Games list: cards of 170 on a pitch of 200, at most five to a row (five stand whole at full size
    // on a 4:3 screen), kept out of a band as deep as the close button's reach at the top and bottom.
    public static readonly Vector2 GameCardSize = new(170f, 170f);
    public const float GameCardPitch = 200f;
    public const int GameCardColumns = 5;
    public const float GamesListBand = 100f;

    public static readonly IReadOnlyDictionary<ShopItem, int> EggPrices = new Dictionary<ShopItem, int>
    {
        [ShopItem.Puppy] = 10,
        [ShopItem.Cow] = 20,
        [ShopItem.Elephant] = 30,
        [ShopItem.Horse] = 40,
        [ShopItem.Bunny] = 50,
        [ShopItem.Panda] = 60,
        [ShopItem.Bear] = 80,
        [ShopItem.Boar] = 100,
    };

    /// <summary>The shop operation that claims a slot without coins, or none.</summary>
    public static string? ClaimOperation(ShopItem item) => item switch
    {
        ShopItem.Deer => nameof(ShopController.ClaimDeer),
        ShopItem.Zebra => nameof(ShopController.ClaimZebra),
        ShopItem.Sheep => nameof(ShopController.ClaimSheep),
        ShopItem.Unicorn => nameof(ShopController.ClaimUnicorn),
        ShopItem.Dragon => nameof(ShopController.ClaimDragon),
        ShopItem.Unicat => nameof(ShopController.ClaimUniCat),
        _ => null,
    };

    /// <summary>The pet kind a shop slot sells.</summary>
    public static AnimalTypes KindOf(ShopItem item) => Enum.Parse<AnimalTypes>(item.ToString(), ignoreCase: true);

    // Care stations on the floor.
    public static readonly Vector3 BedPosition = new(-6f, 0.3f, 2.5f);
    public static readonly Vector3 ToiletPosition = new(6f, 0.5f, 2.5f);
    public static readonly Vector3 ToiletWaitPoint = new(4.8f, 0f, 2.5f);
    public static readonly Vector3 BathPosition = new(10f, 0.4f, 2.5f);

    // Back wall: the basketball trophy shelf, one cup per trophy level.
    public static readonly Vector3 TrophyShelfPosition = new(-4f, 3.4f, 5.9f);
    public const int TrophyCount = 3;
    public const float TrophySpacing = 0.9f;

    // The strip in front of the room moves against the camera by this share of its travel, so it
    // passes faster than the room, as something nearer would.
    public static readonly Vector3 FrontLayerPosition = new(0f, -2.6f, -1f);
    // Wide enough that the tufts, sliding against the camera, still reach both ends of the widest room.
    public const float FrontLayerWidth = 100f;
    public const float FrontLayerTuftSpacing = 1.5f;
    public const float FrontLayerFollow = -0.3f;

    /// <summary>The parallax rate that moves a layer by <paramref name="follow"/> times the camera's movement.</summary>
    public static float ParallaxRate(float follow) => 1f - 100f / follow;

    // Breeding machine: pods either side of its middle; a match takes 2 s and the machine rests 2 s after.
    public const float MachinePodSpacing = 1.4f;
    public const float MachineWorkingSeconds = 2f;
    public const float MachineCooldownSeconds = 2f;

    /// <summary>
    /// The least touch area of a button drawn in the room, in units: 48 CSS px on a phone held
    /// sideways (390 px high, showing the camera's 10 units) is 1.23 units.
    /// </summary>
    public const float FingerUnits = 1.3f;

    // The house character stands at the back left; its gift box waits in front of it.
    public static readonly Vector3 NpcPosition = new(-8f, 0.5f, 0f);
    public static readonly Vector3 NpcGiftPosition = new(-7.5f, 0.3f, 1f);
    public const float NpcTopLimit = 3f;
    public const float NpcBottomLimit = -1f;

    public static readonly Color Sky = new(0.70f, 0.88f, 1.00f);
    public static readonly Color Egg = new(1.00f, 0.97f, 0.88f);
    public static readonly Color Button = new(0.30f, 0.70f, 0.95f);
    public static readonly Color Play = new(0.35f, 0.80f, 0.30f);
    public static readonly Color Coin = new(1.00f, 0.84f, 0.10f);
    public static readonly Color WinterHeading = new(0.80f, 0.15f, 0.20f);
    public static readonly Color ShopBack = new(0.20f, 0.45f, 0.70f, 0.95f);
    public static readonly Color Popup = new(1.00f, 0.95f, 0.75f);
    public static readonly Color Water = new(0.45f, 0.75f, 1.00f);
    public static readonly Color Soap = new(0.97f, 0.97f, 1.00f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.3f);
    public static readonly Color PanArrow = new(1.00f, 1.00f, 1.00f, 0.75f);
    public static readonly Color Badge = new(1.00f, 0.95f, 0.45f);
    public static readonly Color Toast = new(0.15f, 0.15f, 0.20f, 0.9f);
}
