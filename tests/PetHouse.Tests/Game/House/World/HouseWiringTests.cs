/*
 * Drives the house through fed pointer input and direct component calls, and checks that they
 * reach the right object. Input.Feed takes screen points, so ScreenOf converts world positions
 * through the camera, and a fed event is acted on only when the house is stepped. Pets are reached
 * through InputManager and Touchable, the house character through the raycaster and EventSystem
 * that HouseWithCharacter sets up. The last two tests call the click methods themselves and let
 * time pass to watch the scale and colour effects.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Storage;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Shop;
using PetHouse.Game.House.Widgets;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House;

/// <summary>The house objects reached through the touch router, the pointer events and the pulse components.</summary>
public sealed class HouseWiringTests
{
    /// <summary>
    /// Keeps the screen X and Y and drops the depth, since pointer events are fed as flat points.
    /// </summary>
    private static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        Vector3 s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void AFingerOnAPetReachesItThroughTheRouterAndLiftingItLetsThePetFall()
    {
        // Both are filled inside the Load callback, so they must not be used before Load has run.
        Camera cam = null!;
        InputManager manager = null!;
        using TestHouse house = TestHouse.PetsOnly();
        house.Load(h =>
        {
            var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObject.Transform.Position = new Vector3(0f, 0f, -10f);
            cam = camObject.AddComponent<Camera>();
            // An orthographic size of 3 is half the view height, so six world units are visible
            // from top to bottom and the pet at (1, 0.5) is well inside.
            cam.OrthographicSize = 3f;
            h.World.gameCamera = cam;
            manager = new SceneObject("Input").AddComponent<InputManager>();
            manager.gameCamera = cam;
            manager.gameType = GameType.MainMap;

            AnimalBehaviour pet = h.AddPet(AnimalTypes.cat, new Vector3(1f, 0.5f, 1f));
            // The touch area is one unit square around the pet, and the finger is later put on its
            // centre.
            pet.touchableCollider = pet.SceneObject.AddComponent<BoxCollider2D>();
            ((BoxCollider2D)pet.touchableCollider).Size = new Vector2(1f, 1f);
            // The router finds a Touchable on the object it hits; the type and the animalBehaviour
            // reference tell it which pet to hand the touch to.
            Touchable touchable = pet.SceneObject.AddComponent<Touchable>();
            touchable.type = TouchableTypes.Animal;
            touchable.animalBehaviour = pet;
        });
        house.Step();
        AnimalBehaviour cat = house.Pets[0];
        // Sets a known state, so that an unchanged Waiting below shows the touch was ignored.
        cat.SetState(AnimalState.Waiting);

        // While a popup is open the pet is out of reach.
        house.World.popupActive = true;
        Vector2 at = ScreenOf(cam, new Vector3(1f, 0.5f, 1f));
        Input.Feed.PointerDown(0, at);
        house.Step();
        Assert.Equal(AnimalState.Waiting, cat.state);
        // The ignored finger is lifted and cleared away before the popup closes; the next press
        // uses a new pointer id, so it counts as a fresh touch.
        Input.Feed.PointerUp(0, at);
        house.Step(2);

        house.World.popupActive = false;
        Input.Feed.PointerDown(1, at);
        house.Step();
        Assert.Equal(AnimalState.Dragging, cat.state);
        // The pet holds the very touch object the manager lists, not an equal one. After the lift
        // both sides must let go of it.
        Assert.Same(manager.touches.Single(), cat.touch);
        Assert.True(house.World.isDraggingObject);

        Input.Feed.PointerUp(1, at);
        house.Step(2);
        Assert.Equal(AnimalState.GetBackUp, cat.state);
        Assert.Null(cat.touch);
        Assert.False(house.World.isDraggingObject);
        Assert.Empty(manager.touches);
    }

    /// <summary>
    /// Supplies a plain character for the house: an object at the placeholder's position with a
    /// collider one unit square, reaching 0.5 to each side. That gives the pointer events a known
    /// shape to hit at the character's centre.
    /// </summary>
    private sealed class SquareNpc : IHouseNpcFactory
    {
        public SceneObject? CreateNpc(SceneObject placeholder)
        {
            var npc = new SceneObject("wumbi");
            npc.Transform.Position = placeholder.Transform.Position;
            npc.AddComponent<PolygonCollider2D>().Points =
                [new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f)];
            return npc;
        }

        /// <summary>
        /// Left empty, as the tap and drag tests need no animation.
        /// </summary>
        public void SetUpIdleAnimations(SceneObject npc)
        {
        }
    }

    /// <summary>
    /// Prepares a house whose character is already claimed and has a stored place at (1, 0.5). The
    /// placeholder and the factory are set after the house is made but before its first step, so
    /// callers must step once before they read world.npc.
    /// </summary>
    private static TestHouse HouseWithCharacter()
    {
        TestHouse house = TestHouse.Furnished(inGame: true, seedStore: () =>
        {
            SavedData.SetInt("Item_VorlixBox_claimed", 1);
            // The claim lies in SavedData but the position in Preferences, which is also where the
            // drag test reads the new place.
            Preferences.SetFloat("Npc_Vorlix_Pos_X", 1f);
            Preferences.SetFloat("Npc_Vorlix_Pos_Y", 0.5f);
        });
        World world = house.World;
        world.npc_Vorlix = new SceneObject("npc_Vorlix");
        world.npcFactory = new SquareNpc();
        // The raycaster on the camera finds 2D colliders under the pointer and the EventSystem
        // passes the events on; a tap needs both to reach the character.
        world.gameCamera!.SceneObject.AddComponent<Physics2DRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return house;
    }

    /// <summary>
    /// Press and release at one point in two separate frames, so that the house sees the press
    /// before the lift.
    /// </summary>
    private static void Tap(TestHouse house, Vector2 at)
    {
        Input.Feed.PointerDown(0, at);
        house.Step();
        Input.Feed.PointerUp(0, at);
        house.Step();
    }

    [Fact]
    public void ATapOnTheHouseCharacterAsksForTheDressUpSceneButNotInItsFirstSecond()
    {
        using TestHouse house = HouseWithCharacter();
        World world = house.World;
        house.Step();
        Vector2 at = ScreenOf(world.gameCamera!, world.npc!.Transform.Position);

        // Only the first frame and those of the tap itself have passed, so this falls within the
        // first second and playScene must stay at -1, its value while no scene is asked for.
        Tap(house, at);
        Assert.Equal(-1, world.playScene);

        house.StepSeconds(1f);
        Tap(house, at);
        Assert.Equal((int)Scenes.Vorlix, world.playScene);
    }

    [Fact]
    public void DraggingTheHouseCharacterMovesItWithTheFingerAndKeepsItsPlace()
    {
        using TestHouse house = HouseWithCharacter();
        World world = house.World;
        // Waits out the first second, in which taps are ignored. The -1 at the end then shows that
        // a drag does not count as a tap, and not merely that it came too early.
        house.StepSeconds(1.1f);
        Camera cam = world.gameCamera!;
        SceneObject npc = world.npc!;
        Vector2 from = ScreenOf(cam, npc.Transform.Position);
        // The finger travels by (1, 0.5) in world units, so the character should go from (1, 0.5)
        // to (2, 1).
        Vector2 to = ScreenOf(cam, npc.Transform.Position + new Vector3(1f, 0.5f, 0f));

        Input.Feed.PointerDown(0, from);
        house.Step();
        // Goes halfway first, so that the drag is recognised in a frame of its own before the
        // finger reaches its goal.
        Input.Feed.PointerMove(0, Vector2.Lerp(from, to, 0.5f));
        house.Step();
        Assert.True(world.isDragging);
        Input.Feed.PointerMove(0, to);
        house.Step();
        Input.Feed.PointerUp(0, to);
        house.Step();

        Assert.False(world.isDragging);
        Assert.Equal(2f, npc.Transform.Position.X, 3);
        Assert.Equal(1f, npc.Transform.Position.Y, 3);
        // The new X must be written to the key the start position was seeded from, so the place
        // outlasts this house.
        Assert.Equal(2f, Preferences.GetFloat("Npc_Vorlix_Pos_X", 0f), 3);
        Assert.Equal(-1, world.playScene);
    }

    [Fact]
    public void ATapOnALockedGamePulsesAndFlashesIt()
    {
        using var house = TestHouse.Furnished(inGame: true);
        var entry = new SceneObject("locked game");
        GameListGame game = entry.AddComponent<GameListGame>();
        LerpScale scale = entry.AddComponent<LerpScale>();
        LerpColor color = entry.AddComponent<LerpColor>();
        color.image = entry.AddComponent<Image>();
        game.inactiveScaleFeedback = scale;
        game.inactiveColorFeedback = color;

        // Called directly, without a pointer. At 0.2 s the entry must be visibly larger and its
        // green nearly gone; by 0.5 s both pulses must have ended.
        game.OnClickInactive();
        house.StepSeconds(0.2f);
        Assert.True(scale.Transform.LocalScale.X > 1.03f);
        Assert.True(color.image.Color.G < 0.2f);
        house.StepSeconds(0.3f);
        Assert.False(((IHousePulse)scale).IsRunning);
        Assert.False(((IHousePulse)color).IsRunning);
    }

    [Fact]
    public void AnAnimatedButtonStopsItsLoopWhilePressedAndResumesItAfterTheSpringBack()
    {
        using var house = TestHouse.Furnished(inGame: true);
        var o = new SceneObject("button");
        LoopScale loop = o.AddComponent<LoopScale>();
        UIAnimatedButton button = o.AddComponent<UIAnimatedButton>();
        house.StepSeconds(0.5f);

        button.ClickEvent();
        house.StepSeconds(0.3f);
        // Checked twice, 0.3 s apart: the first time the button has reached its pressed scale, the
        // second time it has stayed there. A loop still running would have moved it in between.
        Assert.Equal(button.clickScale, o.Transform.LocalScale.X, 2);
        house.StepSeconds(0.3f);
        Assert.Equal(button.clickScale, o.Transform.LocalScale.X, 2);

        button.ReleaseEvent();
        // Leaves time for the spring back to finish, so the value read next belongs to the resumed
        // loop and can be compared with one half a second later.
        house.StepSeconds(0.55f);
        float resumed = o.Transform.LocalScale.X;
        house.StepSeconds(0.5f);
        Assert.True(o.Transform.LocalScale.X < resumed, "the loop breathes towards its target again");
        Assert.True(Engine.Tweening.Tween.IsTweening(loop));
    }
}
