using Engine.Core;
using Engine.Rendering;

namespace SceneData;

/// <summary>The tags, object layers and sorting layers the game's components look up, defined once for every scene.</summary>
public static class SceneNames
{
    public const float LayoutWidth = 1280f;
    public const float LayoutHeight = 720f;

    // Tags.
    public const string AnimalTag = "Animal";
    public const string BottomTag = "Bottom";
    public const string NoStandingTag = "NoStanding";
    public const string MachinePodTag = "MachinePod";
    public const string BoundsTag = "Bounds";
    public const string AnimalBabyTag = "AnimalBaby";

    /// <summary>On a toy's touch area: what the bath's sponge scrubs against.</summary>
    public const string ToyTag = "Toy";

    /// <summary>The milk bottle also feeds a hungry newborn through its thought bubble.</summary>
    public const string MindBubbleTag = "MindBubble";

    // Object layers (the engine's 0..2 stay as they are; "UI" is the framework's usual 5).
    public const string UiLayer = "UI";
    public const int UiLayerIndex = 5;
    public const string PetsLayer = "Pets";
    public const int PetsLayerIndex = 8;
    public const string ItemsLayer = "Items";
    public const int ItemsLayerIndex = 9;
    public const string RoomLayer = "Room";
    public const int RoomLayerIndex = 10;

    // Sorting layers, back to front.
    public const string BackgroundSorting = "Background";
    public const string FloorSorting = "Floor";
    public const string ObjectsSorting = "Objects";
    public const string PetsSorting = "Pets";
    public const string EffectsSorting = "Effects";
    public const string ForegroundSorting = "Foreground";

    /// <summary>The space shooter's joystick knob and shots.</summary>
    public const string JoystickTag = "Joystick";
    public const string ProjectileTag = "Projectile";

    public static readonly string[] Tags = [Engine.Cameras.Camera.MainCameraTag, AnimalTag, BottomTag, NoStandingTag, MachinePodTag, BoundsTag, AnimalBabyTag, ToyTag, MindBubbleTag, JoystickTag, ProjectileTag];

    public static readonly string[] SortingOrder =
        [BackgroundSorting, "Default", FloorSorting, ObjectsSorting, PetsSorting, EffectsSorting, ForegroundSorting];

    /// <summary>Names the object layers and the sorting-layer table; every scene builder calls it first.</summary>
    public static void Define()
    {
        Layers.Define(UiLayerIndex, UiLayer);
        Layers.Define(PetsLayerIndex, PetsLayer);
        Layers.Define(ItemsLayerIndex, ItemsLayer);
        Layers.Define(RoomLayerIndex, RoomLayer);
        SortingLayers.Define(SortingOrder);
    }

}
