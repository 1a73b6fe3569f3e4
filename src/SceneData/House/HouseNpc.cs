using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.Dressup;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using SceneData.Art;
using SceneData.Dressup;

namespace SceneData.House;

/// <summary>
/// The house character: its placeholder in the room, its two forms' templates, and the gift box
/// that brings it; taps on its 2D collider reach it through the camera's 2D raycaster.
/// </summary>
public static class HouseNpc
{
    public const string PlaceholderName = "Npc_Vorlix";
    public const string GiftBoxName = "VorlixBox";

    public static void Register()
    {
        DollTemplates.Register(SceneNames.PetsSorting);
        DressContent.Register();
        DressCellTemplates.Register();
    }

    /// <summary>Every template path this class registers.</summary>
    public static IReadOnlyList<string> Paths { get; } =
        [DQCommon.NpcTemplateFolder + DQCommon.kModelWumbi, DQCommon.NpcTemplateFolder + DQCommon.kModelWumbiM];

    public static void Build(World world, SceneObject parent, Camera camera)
    {
        camera.SceneObject.AddComponent<Physics2DRaycaster>();

        var placeholder = new SceneObject(PlaceholderName, parent) { Layer = SceneNames.ItemsLayerIndex };
        placeholder.Transform.Position = HouseTuning.NpcPosition;
        world.npc_Vorlix = placeholder;
        world.npcFactory = new DollNpcFactory();
        world.limit_Top = HouseTuning.NpcTopLimit;
        world.limit_Bottom = HouseTuning.NpcBottomLimit;

        var box = new SceneObject(GiftBoxName, parent) { Layer = SceneNames.ItemsLayerIndex };
        box.Transform.Position = HouseTuning.NpcGiftPosition;
        SpriteRenderer art = box.AddComponent<SpriteRenderer>();
        art.Sprite = Props.Gift("Gift", 100);
        art.SortingLayerName = SceneNames.ObjectsSorting;
        BoxCollider2D touch = box.AddComponent<BoxCollider2D>();
        touch.Size = new Vector2(1f, 1f);
        Giftbox gift = box.AddComponent<Giftbox>();
        gift.type = GiftboxType.Coins;
        Touchable touchable = box.AddComponent<Touchable>();
        touchable.type = TouchableTypes.GiftBox;
        touchable.giftBox = gift;
        touchable.myCollider = touch;
        box.SetActive(false);
        world.VorlixBox = box;
    }
}
