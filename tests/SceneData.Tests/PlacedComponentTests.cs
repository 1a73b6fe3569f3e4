using System.Reflection;
using Engine.Core;
using Engine.Testing;
using PetHouse.Game.House;
using Xunit;

namespace SceneData.Tests;

/// <summary>
/// Every component the game defines is put on an object by a shipped scene or template builder or
/// by game code; otherwise it is built for nothing: no child ever meets it. The few that this game
/// builds but never places are named here with the reason.
/// </summary>
public sealed class PlacedComponentTests
{
    /// <summary>Built, but no scene of this game carries them.</summary>
    private static readonly Dictionary<string, string> NotPlaced = new()
    {
        ["PetHouse.Game.Infrastructure.GameUtils"] = "a static helper that may also sit on an object; nothing depends on an instance",
        ["PetHouse.Game.Infrastructure.ParentalGateButtonLock"] = "no behaviour of its own; nothing raises its three events",
    };

    /// <summary>
    /// Built and meant for this game's scenes, but not on their objects yet; each leaves this list
    /// when its builder places it (the check below fails on a name left here after that).
    /// </summary>
    private static readonly HashSet<string> NotPlacedYet =
    [
        "EngynToolKit.SortingLayerExposed",
        "FocusInputFields",
        "GameViewAnchor",
        "KRLibraryEngynUGUI.GameViewLayerScalar",
        "KRLibraryEngynUGUI.SpriteDrag",
        "PetHouse.CommonUI.Promotion.IconScript",
        "PetHouse.CommonUI.Promotion.MoreGameBigButton",
        "PetHouse.CommonUI.Screens.LoadingSceneScript",
        "PetHouse.Content.Downloads.PackageDownloader",
        "PetHouse.Content.Dynamic.DynamicAsset",
        "PetHouse.Content.Dynamic.KRDrawingboard",
        "PetHouse.Content.Dynamic.SetTextureScript",
        "PetHouse.Content.Dynamic.SkeloAttachmentChange",
        "PetHouse.Content.Dynamic.SkeloClothRender",
        "PetHouse.Framework.CultureImage",
        "PetHouse.Framework.CultureText",
        "PetHouse.Framework.UGUIEventDelegate",
        "PetHouse.Game.House.Panels.PanelAdController",
        "PetHouse.Game.House.Panels.PanelSelector",
        "PetHouse.Game.House.Panels.VorlixBannerAdRectTransformControl",
        "PetHouse.Game.House.Pets.AnimalSorter",
        "PetHouse.Game.House.Room.BaseEffectNodo",
        "PetHouse.Game.House.Room.Collideable",
        "PetHouse.Game.House.Room.Decoratable",
        "PetHouse.Game.House.Room.DecorateObject",
        "PetHouse.Game.House.Room.Decoration",
        "PetHouse.Game.House.Room.DestroyObject",
        "PetHouse.Game.House.Room.DissolveEffect",
        "PetHouse.Game.House.Room.EffectLevel",
        "PetHouse.Game.House.Room.FgtMaterialGradient",
        "PetHouse.Game.House.Room.Foreground",
        "PetHouse.Game.House.Room.GrassSpawner",
        "PetHouse.Game.House.Room.MeshRenderedLayer",
        "PetHouse.Game.House.Room.MirrorTargetMovement",
        "PetHouse.Game.House.Room.PositionAtCameraEdge",
        "PetHouse.Game.House.Room.RandomInstance",
        "PetHouse.Game.House.Room.Rotate",
        "PetHouse.Game.House.Room.SM_TransRimShaderInOut",
        "PetHouse.Game.House.Room.Trajectory",
        "PetHouse.Game.House.Room.TriggerCameraMovement",
        "PetHouse.Game.House.Shop.RoomItemNotification",
        "PetHouse.Game.House.Timers.DelayOperate",
        "PetHouse.Game.House.Widgets.BackgroundUI",
        "PetHouse.Game.House.Widgets.CanvasContainerResize",
        "PetHouse.Game.House.Widgets.ScalerUI",
        "PetHouse.Game.House.Widgets.UGUIAnchor",
        "PetHouse.Game.House.Widgets.UGUIAnchorFitNotchScreen",
        "PetHouse.Game.House.Widgets.UIClickDisabled",
        "PetHouse.Game.House.Widgets.UIPulsate",
        "PetHouse.Game.House.Widgets.UIScrollbarFix",
        "PetHouse.Game.Infrastructure.Audio.IntroSoundController",
        "PetHouse.Game.Infrastructure.DontDestroy",
        "PetHouse.Game.Infrastructure.Motion.AnimatedImage",
        "PetHouse.Game.Infrastructure.Motion.AnimationCurvesPrefab",
        "PetHouse.Game.Infrastructure.Motion.AnimationGenerator",
        "PetHouse.Game.Infrastructure.Motion.GoToTarget",
        "PetHouse.Game.Infrastructure.Motion.LerpPosition",
        "PetHouse.Game.Infrastructure.Motion.LoopScale",
        "PetHouse.Game.Infrastructure.Touches.Dragging",
        "PetHouse.Game.Minigames.Colouring.ColoringBackground",
        "PetHouse.Game.Toys.Item",
        "PetHouse.Scripting.LuaBehaviourMain",
        "PetHouse.Scripting.LuaUpdater",
        "PetHouse.Scripting.SceneInjections",
        "PetHouse.Services.Publisher.Effects.SM_MoveThis",
        "PetHouse.Services.Publisher.Effects.SM_TransRimShaderFader",
        "PetHouse.Services.Publisher.Effects.SM_TransRimShaderIrisator",
        "PetHouse.Services.Publisher.Effects.SM_UVScroller",
        "PetHouse.Services.Publisher.Effects.SM_animRandomizer",
        "PetHouse.Services.Publisher.Effects.SM_animSpeedRandomizer",
        "PetHouse.Services.Publisher.Effects.SM_destroyThisTimed",
        "PetHouse.Services.Publisher.Effects.SM_materialColorRandomizer",
        "PetHouse.Services.Publisher.Effects.SM_prefabGenerator",
        "PetHouse.Services.Publisher.Effects.SM_randomRotation",
        "PetHouse.Services.Publisher.Effects.SM_randomScale",
        "PetHouse.Services.Publisher.Effects.SM_rotateThis",
        "PetHouse.Services.Publisher.Effects.SM_stohasticArrowMovement",
        "ToggleImage",
        "Vorlix.MODULE.FloatingImage",
        "Vorlix.MODULE.SafeAreaUGUI",
        "Vorlix.MODULE.SortLayerHelperScript",
    ];

    [Fact]
    public void EveryComponentIsPlacedOrNamedWithItsReason()
    {
        Assembly game = typeof(World).Assembly;
        ISet<Type> added = TypeReferences.GenericArgumentsOfCalls([game, typeof(GameScenes).Assembly], nameof(SceneObject.AddComponent));

        var missing = game.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Where(t => !added.Any(a => t.IsAssignableFrom(a)) && !NotPlaced.ContainsKey(t.FullName!) && !NotPlacedYet.Contains(t.FullName!))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, "Placed by nothing: " + string.Join(", ", missing));

        // A name left in the list after its component found a place hides nothing, but says something false.
        var placed = NotPlaced.Keys.Concat(NotPlacedYet).Where(n => added.Any(a => a.FullName == n)).ToList();
        Assert.True(placed.Count == 0, "Placed, yet still listed: " + string.Join(", ", placed));
    }
}
