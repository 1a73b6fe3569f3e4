/*
 * Compares the component types of the game assembly with the types that compiled code attaches
 * through generic calls, and fails on a component that is neither attached nor excused. No scene
 * is loaded: the evidence is the type arguments gathered from the game and scene assemblies. The
 * table of exceptions maps a type's full name to the reason it has no place, and only its keys
 * take part in the checks. The test reads the table in both directions, so it must change together
 * with the code: an entry goes in when a component is left unplaced and comes out when that
 * component is attached.
 */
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
        ["PetHouse.Game.Infrastructure.GameUtils"] = "a static class of shared operations; as a component its creation and frame steps are empty, and nothing depends on an instance",
        ["PetHouse.Game.Infrastructure.ParentalGateButtonLock"] = "three event lists for scene data and no behaviour of its own; nothing in this game raises them",
        ["PetHouse.DevTools.Remote.Dispatcher"] = "a main-thread queue a scene may carry; nothing in this game places one",
        ["PetHouse.Scripting.ScriptRoutineRunner"] = "a waiting helper for scripts; nothing in this game adds or calls it",
        ["PetHouse.Game.Toys.Rides.SeesawSeat"] = "a seat's touch target that does nothing; the seesaw's seats take their touches as toys",
        ["PetHouse.DevTools.AdConsole.DebugConsole"] = "the publisher's hidden ad console; no scene or code of this game creates it (the tests lay it over the house themselves)",
        ["PetHouse.DevTools.AdConsole.DebugConsole_ActionButton"] = "the publisher's hidden ad console; no scene or code of this game creates it (the tests lay it over the house themselves)",
        ["PetHouse.DevTools.AdConsole.DebugConsole_Console"] = "the publisher's hidden ad console; no scene or code of this game creates it (the tests lay it over the house themselves)",
        ["PetHouse.DevTools.AdConsole.DebugConsole_ContentAds"] = "the publisher's hidden ad console; no scene or code of this game creates it (the tests lay it over the house themselves)",
        ["PetHouse.DevTools.AdConsole.DebugConsole_ContentBase"] = "the publisher's hidden ad console; no scene or code of this game creates it (the tests lay it over the house themselves)",
        ["PetHouse.DevTools.AdConsole.DebugConsole_Input"] = "the publisher's hidden ad console; no scene or code of this game creates it (the tests lay it over the house themselves)",
        ["PetHouse.DevTools.AdConsole.DebugConsole_Navigation"] = "the publisher's hidden ad console; no scene or code of this game creates it (the tests lay it over the house themselves)",
        ["PetHouse.Services.Publisher.AnalyticsWrapper"] = "the publisher's play-time milestones for the web analytics; no scene object or code of this game creates it, so nothing is sent",
        ["PetHouse.Services.Publisher.NetworkManager"] = "the publisher's error report and save-file upload; nothing in this game creates it",
        ["EngynToolKit.SortingLayerExposed"] = "an empty marker for the scene editor; it does nothing at run time",
        ["FocusInputFields"] = "only the framework's stock dialogs add it, and no scene of this game opens them",
        ["GameViewAnchor"] = "pins a world object to a point of the safe area; the framework sets it up in scene data only, and no scene of this game has a world object pinned so (the house's top buttons keep clear of the notch with their own anchor)",
        ["KRLibraryEngynUGUI.GameViewLayerScalar"] = "scales a world layer to match a UI canvas; set up in scene data only, and no scene of this game pairs a world layer with a canvas",
        ["KRLibraryEngynUGUI.SpriteDrag"] = "a one-finger sprite drag set up entirely in scene data, with code only subscribing to it; nothing in this game subscribes, and its drags (pets, food, toys) go through the game's own touch routing",
        ["PetHouse.Content.Downloads.PackageDownloader"] = "completes the main app's installed bundles, but nothing in this game creates or starts it",
        ["PetHouse.Content.Dynamic.DynamicAsset"] = "only scenes and templates of downloaded content carry it (no code adds it); no shipped scene shows a picture through it",
        ["PetHouse.Content.Dynamic.KRDrawingboard"] = "a paint surface that downloaded sub-games place on their own objects; nothing in this game calls it and no shipped scene carries it",
        ["PetHouse.Content.Dynamic.SetTextureScript"] = "a base for scripts of downloaded content that own materials, a target of the dynamic picture component; no shipped scene carries it",
        ["PetHouse.Content.Dynamic.SkeloAttachmentChange"] = "the older one-slot attachment swapper a downloaded character may carry; nothing in this game calls it, and the dress-up doll uses the newer swapper",
        ["PetHouse.Content.Dynamic.SkeloClothRender"] = "an atlas painter a downloaded character may carry; nothing in this game calls it, and the dress-up doll swaps attachments instead",
        ["PetHouse.Framework.UGUIEventDelegate"] = "its five events come only from handlers bound in scene data or called by name, and nothing in this game binds or calls them; the game's pointer callbacks go through its event trigger listener",
        ["PetHouse.Game.House.Room.Decoratable"] = "marks an object that could be decorated; no object of this game is one, and the house never switches decorate mode on",
        ["PetHouse.Game.House.Room.DecorateObject"] = "the touch target of decorate mode, which the house never switches on; no object of this game can be decorated",
        ["PetHouse.Game.House.Room.DestroyObject"] = "it acts only when DestroyAfter is called; game code calls only the staggered particles, the treadmill's timer and the flush callback by name, and no scene event of this game is bound to it",
        ["PetHouse.Game.House.Room.MirrorTargetMovement"] = "a follower for effect objects; every effect of this game is a child of what it plays over, so none has a moving target to copy",
        ["PetHouse.Game.House.Room.PositionAtCameraEdge"] = "it places its object at the view's edge once, at start; the house's edge controls ride on the camera instead and stay at the sides as the view moves",
        ["PetHouse.Game.House.Room.Trajectory"] = "it holds the jumper's obstacle records and has no behaviour of its own; nothing in the jumper reads it",
        ["PetHouse.Game.House.Room.TriggerCameraMovement"] = "its press handler does nothing; on an element of the room it would only take presses meant for the toys and pets behind it",
        ["PetHouse.Game.House.Widgets.CanvasContainerResize"] = "it sizes its height once from its rows' span including 0; the scroll lists of this game (the dress-up menu, the more-games and partner pages) size their content themselves as they fill it",
        ["PetHouse.Game.House.Widgets.UIScrollbarFix"] = "on a scroll view that moves its own scroll bar it pulls the view half a bar lower each frame until it rests at the end; the one scroll bar of this game (the dress-up menu) is moved by its view",
        ["PetHouse.Game.Infrastructure.DontDestroy"] = "keeps the first object of a tag across scene loads; no object of this game's scenes is tagged to survive so (the music controller keeps itself alive)",
        ["PetHouse.Game.Infrastructure.Motion.AnimatedImage"] = "pops a list of UI elements in one by one at creation; which screens do so is left open, and no screen of this game pops its elements in",
        ["PetHouse.Game.Infrastructure.Motion.AnimationCurvesPrefab"] = "holds the curves of a scale pulse's curve states; no pulse of this game starts in a curve state, so nothing would read it",
        ["PetHouse.Game.Infrastructure.Motion.AnimationGenerator"] = "an empty component with no fields or behaviour",
        ["PetHouse.Game.Infrastructure.Motion.GoToTarget"] = "homes in on a target once code or scene data starts it; nothing in this game starts one (the basketball pets walk to their spots by a method of their own)",
        ["PetHouse.Game.Infrastructure.Motion.LoopScale"] = "the endless breathing of an animated button, which the button pauses while pressed; no animated button of this game is set to breathe",
        ["PetHouse.Game.Infrastructure.Touches.Dragging"] = "pulls a 3D body after a touch on a spring joint once its drag is started; nothing in this game starts it, so it would never move anything",
        ["PetHouse.Game.Toys.Items.Item"] = "a room item's claim check that nothing in this game asks; the room-item display reads the same claim keys itself",
        ["PetHouse.Scripting.LuaBehaviourMain"] = "runs a main-app Lua script on an object; only templates and scene data place it, and no scene of this game runs a main-app script on an object",
        ["PetHouse.Scripting.SceneInjections"] = "values shared by the Lua behaviours of a scene, placed with them in scene data; the sample sub-game's script takes its values on its own object",
        ["PetHouse.Services.Publisher.Effects.SM_TransRimShaderFader"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_TransRimShaderIrisator"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_UVScroller"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_animRandomizer"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_animSpeedRandomizer"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_materialColorRandomizer"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_prefabGenerator"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_randomRotation"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_randomScale"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["PetHouse.Services.Publisher.Effects.SM_stohasticArrowMovement"] = "the publisher's effect helpers, which run only on the effects of scenes and effect templates that carry them; no effect of this game carries them",
        ["ToggleImage"] = "a two-picture toggle of the UI library, set up in scene data only; no scene of this game draws a toggle with it",
        ["Vorlix.MODULE.FloatingImage"] = "a draggable badge that sticks to its parent's nearest edge, set up in scene data only; no scene of this game has such a badge",
        ["Vorlix.MODULE.SafeAreaUGUI"] = "fits a UI panel to the screen's safe area; set up in scene data only, and no scene of this game has a panel fitted so (the house's top buttons use the notch anchor, the more-games page fits itself)",
        ["Vorlix.MODULE.SortLayerHelperScript"] = "only the framework's stock dialogs set its drawing order, and no scene of this game opens them",
    };

    /// <summary>
    /// The two checks run in order, so a stale entry is reported only once no component is missing.
    /// Take a new component Foo: with no call that adds it and no entry, the first check names it.
    /// An entry with its full name satisfies that check. When a scene later calls
    /// AddComponent&lt;Foo&gt;(), the first check still passes, but the second names Foo until the
    /// entry is deleted.
    /// </summary>
    [Fact]
    public void EveryComponentIsPlacedOrNamedWithItsReason()
    {
        // World serves only as a handle on the game's assembly, and another type from there would
        // give the same result. This is the assembly whose components are judged, so a component
        // defined in the scene assembly is not asked for a place of its own.
        Assembly game = typeof(World).Assembly;
        // Calls are gathered from both assemblies because a component may be attached by game code
        // at run time or by a scene builder. The tests' own assembly must stay out: AdConsoleScene
        // adds DebugConsole and its companions there, which would make them count as placed and
        // turn their entries in the table into failures of the second check.
        Assembly[] placing = [game, typeof(GameScenes).Assembly];
        // Gathers the type arguments of the generic AddComponent calls, so AddComponent<Foo>()
        // contributes Foo. The method is passed by name, and nameof keeps that name in step with a
        // rename. A call counts because it is present in the code; this test does not run it, so
        // being in the set does not prove that the object is ever created during play.
        ISet<Type> added = TypeReferences.GenericArgumentsOfCalls(placing, nameof(SceneObject.AddComponent));
        // The second way to attach a component goes into the same set, where a type found by both
        // calls is held once. Both checks below read this set, so it must be complete before them.
        // Without this line, a component attached only through GetOrAddComponent would be reported
        // as missing, and a table entry for it would never be found out of date.
        added.UnionWith(TypeReferences.GenericArgumentsOfCalls(placing, nameof(SceneObject.GetOrAddComponent)));

        // Abstract types and open generic definitions are left out because neither can be created
        // as it stands. A component counts as placed when an added type is that type or derives
        // from it: if only Derived is added, its base class passes too, while adding only the base
        // does not excuse Derived. The table is matched by full name, case-sensitively, with the
        // namespace included, so renaming or moving an unplaced class brings it back here until
        // its key follows. Ordinal sorting gives the same order under any culture.
        var missing = game.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .Where(t => !added.Any(a => t.IsAssignableFrom(a)) && !NotPlaced.ContainsKey(t.FullName!))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)
            .ToList();
        // The names are collected before anything is asserted, so one failing run shows the whole
        // list rather than its first member. To clear a name, attach the component in a scene or
        // in game code, or give it an entry whose reason says why nothing in this game needs it.
        Assert.True(missing.Count == 0, "Placed by nothing: " + string.Join(", ", missing));

        // A name left in the list after its component found a place hides nothing, but says something false.
        var placed = NotPlaced.Keys.Where(n => added.Any(a => a.FullName == n)).ToList();
        // This check compares exact full names, unlike the first one, which also accepts derived
        // types. A listed base class is therefore not reported just because a class derived from
        // it is added; it is reported once the base itself is the type argument of a call. The
        // cure for a name shown here is to delete its entry, not to remove the call that places
        // it.
        Assert.True(placed.Count == 0, "Placed, yet still listed: " + string.Join(", ", placed));
    }
}
