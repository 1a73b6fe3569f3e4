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
        ["PetHouse.DevTools.Remote.Dispatcher"] = "a main-thread queue a scene may carry; nothing in this game places one",
        ["PetHouse.Scripting.ScriptRoutineRunner"] = "a waiting helper for scripts; nothing in this game adds or calls it",
        ["PetHouse.Game.Toys.Rides.SeesawSeat"] = "a seat's touch target that does nothing; the seesaw's seats take their touches as toys",
        ["EngynToolKit.SortingLayerExposed"] = "an empty marker for the scene editor; it does nothing at run time",
        ["FocusInputFields"] = "only the framework's stock dialogs add it, and no scene of this game opens them",
        ["GameViewAnchor"] = "a layout helper of the framework's libraries; no scene of this game names an object that carries it",
        ["KRLibraryEngynUGUI.GameViewLayerScalar"] = "a layout helper of the framework's libraries; no scene of this game names an object that carries it",
        ["KRLibraryEngynUGUI.SpriteDrag"] = "a drag and pointer helper of the UI library; this game's drags go through its own touch routing",
        ["PetHouse.Content.Downloads.PackageDownloader"] = "content parts for downloaded sub-games, which the container launch runs; no shipped scene carries them",
        ["PetHouse.Content.Dynamic.DynamicAsset"] = "content parts for downloaded sub-games, which the container launch runs; no shipped scene carries them",
        ["PetHouse.Content.Dynamic.KRDrawingboard"] = "content parts for downloaded sub-games, which the container launch runs; no shipped scene carries them",
        ["PetHouse.Content.Dynamic.SetTextureScript"] = "content parts for downloaded sub-games, which the container launch runs; no shipped scene carries them",
        ["PetHouse.Content.Dynamic.SkeloAttachmentChange"] = "content parts for downloaded sub-games, which the container launch runs; no shipped scene carries them",
        ["PetHouse.Content.Dynamic.SkeloClothRender"] = "content parts for downloaded sub-games, which the container launch runs; no shipped scene carries them",
        ["PetHouse.Framework.UGUIEventDelegate"] = "a drag and pointer helper of the UI library; this game's drags go through its own touch routing",
        ["PetHouse.Game.House.Room.DestroyObject"] = "it acts only when DestroyAfter is called; game code calls only the staggered particles, the treadmill's timer and the flush callback by name, and no scene event of this game is bound to it",
        ["PetHouse.Game.House.Room.Foreground"] = "the room's geometry builder; the house scene builder sizes the floor, walls and boundary colliders itself, from the same room extent",
        ["PetHouse.Game.House.Room.MirrorTargetMovement"] = "a follower for effect objects; every effect of this game is a child of what it plays over, so none has a moving target to copy",
        ["PetHouse.Game.House.Room.PositionAtCameraEdge"] = "it places its object at the view's edge once, at start; the house's edge controls ride on the camera instead and stay at the sides as the view moves",
        ["PetHouse.Game.House.Room.Trajectory"] = "it holds the jumper's obstacle records and has no behaviour of its own; nothing in the jumper reads it",
        ["PetHouse.Game.House.Room.TriggerCameraMovement"] = "its press handler does nothing; on an element of the room it would only take presses meant for the toys and pets behind it",
        ["PetHouse.Game.House.Widgets.CanvasContainerResize"] = "it sizes its height once from its rows' span including 0; the scroll lists of this game (the dress-up menu, the more-games and partner pages) size their content themselves as they fill it",
        ["PetHouse.Game.House.Widgets.UIScrollbarFix"] = "on a scroll view that moves its own scroll bar it pulls the view half a bar lower each frame until it rests at the end; the one scroll bar of this game (the dress-up menu) is moved by its view",
        ["PetHouse.Game.Infrastructure.Audio.IntroSoundController"] = "its one handler is bound only in scene data, and no scene of this game binds it",
        ["PetHouse.Game.Infrastructure.DontDestroy"] = "no tagged object of this game's scenes is named as carrying it",
        ["PetHouse.Game.Infrastructure.Motion.AnimatedImage"] = "a motion helper; no object of this game's scenes is named as carrying it",
        ["PetHouse.Game.Infrastructure.Motion.AnimationCurvesPrefab"] = "a motion helper; no object of this game's scenes is named as carrying it",
        ["PetHouse.Game.Infrastructure.Motion.AnimationGenerator"] = "an empty component with no fields or behaviour",
        ["PetHouse.Game.Infrastructure.Motion.GoToTarget"] = "a motion helper; no object of this game's scenes is named as carrying it",
        ["PetHouse.Game.Infrastructure.Motion.LoopScale"] = "a motion helper; no object of this game's scenes is named as carrying it",
        ["PetHouse.Game.Infrastructure.Touches.Dragging"] = "a motion helper; no object of this game's scenes is named as carrying it",
        ["PetHouse.Game.Toys.Items.Item"] = "a room item's claim marker; no object of this game's scenes is named as carrying it",
        ["PetHouse.Scripting.LuaBehaviourMain"] = "Lua object behaviours of downloaded sub-games; no shipped scene carries them",
        ["PetHouse.Scripting.LuaUpdater"] = "the Lua host finds or adds it on its own object only through its non-generic lookup, when the container starts a script host",
        ["PetHouse.Scripting.SceneInjections"] = "Lua object behaviours of downloaded sub-games; no shipped scene carries them",
        ["PetHouse.Services.Publisher.Effects.SM_TransRimShaderFader"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_TransRimShaderIrisator"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_UVScroller"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_animRandomizer"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_animSpeedRandomizer"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_materialColorRandomizer"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_prefabGenerator"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_randomRotation"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_randomScale"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_stohasticArrowMovement"] = "the publisher's effect helpers, for effects of the publisher's own packages; no scene of this game carries them",
        ["ToggleImage"] = "a layout helper of the framework's libraries; no scene of this game names an object that carries it",
        ["Vorlix.MODULE.FloatingImage"] = "a layout helper of the framework's libraries; no scene of this game names an object that carries it",
        ["Vorlix.MODULE.SafeAreaUGUI"] = "a layout helper of the framework's libraries; no scene of this game names an object that carries it",
        ["Vorlix.MODULE.SortLayerHelperScript"] = "only the framework's stock dialogs set its drawing order, and no scene of this game opens them",
    };

    [Fact]
    public void EveryComponentIsPlacedOrNamedWithItsReason()
    {
        Assembly game = typeof(World).Assembly;
        ISet<Type> added = TypeReferences.GenericArgumentsOfCalls([game, typeof(GameScenes).Assembly], nameof(SceneObject.AddComponent));

        var missing = game.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Where(t => !added.Any(a => t.IsAssignableFrom(a)) && !NotPlaced.ContainsKey(t.FullName!))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, "Placed by nothing: " + string.Join(", ", missing));

        // A name left in the list after its component found a place hides nothing, but says something false.
        var placed = NotPlaced.Keys.Where(n => added.Any(a => a.FullName == n)).ToList();
        Assert.True(placed.Count == 0, "Placed, yet still listed: " + string.Join(", ", placed));
    }
}
