using Engine.Cameras;
using Engine.Core;
using Engine.UI;
using PetHouse.Game.Dressup;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.Infrastructure.Audio;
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

    /// <summary>
    /// Makes the character's template at <paramref name="path"/> and reads its skeletons' data,
    /// both kept for the process: while the house is built behind the launch screen, not in the
    /// frame that first brings the character into the room.
    /// </summary>
    public static void Prepare(string path)
    {
        if (PetHouse.Framework.FrameworkResources.Load<SceneObject>(path) is not { } template)
        {
            return;
        }

        foreach (Engine.Skeletal.SkeletonAnimation skeleton in template.GetComponentsInChildren<Engine.Skeletal.SkeletonAnimation>(includeInactive: true))
        {
            _ = skeleton.SkeletonDataAsset?.GetAnimationStateData();
        }
    }

    public static void Build(World world, SceneObject parent, Camera camera)
    {
        camera.SceneObject.AddComponent<Physics2DRaycaster>();

        var placeholder = new SceneObject(PlaceholderName, parent) { Layer = SceneNames.ItemsLayerIndex };
        placeholder.Transform.Position = HouseTuning.NpcPosition;
        world.npc_Vorlix = placeholder;
        world.npcFactory = new DollNpcFactory();
        world.limit_Top = HouseTuning.NpcTopLimit;
        world.limit_Bottom = HouseTuning.NpcBottomLimit;

        SceneObject box = HouseTemplates.RoomGift(GiftBoxName, parent, HouseTuning.NpcGiftPosition, Props.Gift("Gift", 100), 1f, GiftboxType.Coins);
        box.SetActive(false);
        world.VorlixBox = box;
    }
}
