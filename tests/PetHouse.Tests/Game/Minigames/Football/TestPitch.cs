/*
 * Builds a small playable football scene in code and drives it frame by frame for the football
 * tests. The constructor starts an engine harness, prepares saved data and the random seed, then
 * has Build assemble camera, level and controller before two frames run. Tests then act through
 * Tap and the Step helpers and read the result from Game, Camera and Ball. Gnome and Fence are
 * meant for the addToLevel callback, which receives the level while it is still being put
 * together. Saved data, input and the ball are reached through statics, so a pitch must be
 * disposed before the next one starts.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Randomness;
using PetHouse.Game.House.Pets;
using Engine.Skeletal;
using Engine.Testing;
using PetHouse.Game.Minigames.Football;
using Quoxabee;

namespace PetHouse.Tests.Game.Minigames.Football;

/// <summary>
/// A football scene without pictures or UI: the camera at x 0, one level of teammates on a line at
/// y 0 (the first at x -10), the goal at its end, the ball with the first teammate, and whatever the
/// test adds to the level (gnomes, barriers) before it is loaded.
/// </summary>
internal sealed class TestPitch : IDisposable
{

    /// <summary>
    /// X positions of the teammates, in the level's space. The first entry also places the ball, so
    /// an array passed in its stead must hold at least one value.
    /// </summary>
    public static readonly float[] DefaultMates = [-10f, -4f, 2f];

    public TestPitch(Action<SceneObject>? addToLevel = null, float[]? mates = null, float goalX = 10f, Action? store = null, int seed = 1)
    {
        Harness = EngineHarness.Start();
        SavedData.Init();
        // Runs after the saved data is initialised and before the scene exists, so values stored
        // here are in place when the controller loads. Seeding comes afterwards, so random draws
        // made by the callback do not shift the sequence the scene sees.
        store?.Invoke();
        Rng.InitState(seed);
        Harness.BuildScene("Football", _ => Build(addToLevel, mates ?? DefaultMates, goalX));
        Harness.Step(2, TestFrame.Time);
    }

    public EngineHarness Harness { get; }

    /// <summary>
    /// Assigned in Build, which BuildScene runs before it returns, so a finished constructor leaves
    /// this and Camera set.
    /// </summary>
    public FootballController Game { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public static Ball Ball => Ball.instance!;

    public Player Mate(int index) => Game.players[index];

    /// <summary>A finger down and up on a world point, as a tap.</summary>
    public void Tap(Vector3 world)
    {
        Vector2 screen = new(Camera.WorldToScreenPoint(world).X, Camera.WorldToScreenPoint(world).Y);
        // Down and up are fed in separate frames, so the game sees a press and then a release; one
        // tap therefore advances the game by two frames.
        Input.Feed.PointerDown(0, screen);
        Harness.Step(1, TestFrame.Time);
        Input.Feed.PointerUp(0, screen);
        Harness.Step(1, TestFrame.Time);
    }

    /// <summary>
    /// Aims half a unit above the mate's origin, which is still inside its 2 x 2 collider, whose
    /// top lies 1 unit above the origin.
    /// </summary>
    public void TapMate(int index) => Tap(Mate(index).Transform.Position + new Vector3(0f, 0.5f, 0f));

    /// <summary>
    /// The time limit becomes a whole number of frames, with any fraction cut off; at a 64th of a
    /// second a frame, 4 seconds gives 256 frames.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float seconds = 4f) => Harness.StepUntil(condition, (int)(seconds / TestFrame.Time), TestFrame.Time);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds, TestFrame.Time);

    /// <summary>A gnome of <paramref name="kind"/> under the level's holder, with a skeleton that has its four animations.</summary>
    public static Enemy Gnome(SceneObject level, FootballEnemyType kind, Vector2 at, string name = "Gnome")
    {
        // Looks the holder up by tag and includes inactive objects. First throws when the level
        // has no holder, so this only works once Build has added "Enemies", as it has by the time
        // addToLevel is called.
        SceneObject holder = level.GetComponentsInChildren<Transform>(true).First(t => t.SceneObject.CompareTag(FootballLevel.EnemyHolderTag)).SceneObject;
        Enemy gnome = GnomeObject(holder, name, at);
        gnome.type = kind;
        return gnome;
    }

    public static Enemy GnomeObject(SceneObject? parent, string name, Vector2 at)
    {
        // Without a parent the gnome is created detached, which is how Build makes the prefab for
        // gnomes that are spawned later.
        SceneObject o = parent is null ? SceneObject.CreateDetached(name) : new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, Player.PitchDepth);
        o.Tag = Enemy.EnemyTag;
        BoxCollider2D body = o.AddComponent<BoxCollider2D>();
        body.Size = new Vector2(1f, 2f);
        // Lifts the 2 unit high box by 1, so it covers y 0 to 2 and the object's origin is at the
        // gnome's feet.
        body.Offset = new Vector2(0f, 1f);
        var skeletonObject = new SceneObject("Skeleton", o);
        SkeletonAnimation skeleton = skeletonObject.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(GnomeData.Value);
        GnomeAnimationsList list = o.AddComponent<GnomeAnimationsList>();
        list.skeletonAnimation = skeleton;
        // These four names must match the animations declared in GnomeData, as they are tied
        // together only by the text.
        list.runLeftRef = new AnimationReferenceAsset("run_left");
        list.runRightRef = new AnimationReferenceAsset("run_right");
        list.jumpLeftRef = new AnimationReferenceAsset("jump_left");
        list.jumpRightRef = new AnimationReferenceAsset("jump_right");
        Enemy gnome = o.AddComponent<Enemy>();
        gnome.animationsList = list;
        gnome.ballTarget = new SceneObject("BallTarget", o).Transform;
        // Half a unit to the left of the gnome and 0.4 above its feet, given in the gnome's own
        // space so that it moves along with it.
        gnome.ballTarget.LocalPosition = new Vector3(-0.5f, 0.4f, 0f);
        return gnome;
    }

    /// <summary>A standing barrier tagged as an obstacle.</summary>
    public static SceneObject Fence(SceneObject level, Vector2 at, Vector2 size)
    {
        var o = new SceneObject("Fence", level) { Tag = Ball.ObstacleTag };
        // The position is the middle of the fence, since the collider has no offset: a height of 2
        // at y 0 spans y -1 to 1.
        o.Transform.LocalPosition = new Vector3(at, Player.PitchDepth);
        o.AddComponent<BoxCollider2D>().Size = size;
        o.AddComponent<StaticBarier>();
        return o;
    }

    /// <summary>
    /// Built on first use and then shared by the gnomes. The keys start and end at zero, so the
    /// animations have lengths (0.4 s for runs, 0.6 s for jumps) but leave the bone where it is.
    /// </summary>
    private static readonly Lazy<SkeletonData> GnomeData = new(() => new SkeletonBuilder("gnome")
        .Bone("root")
        .Animation("run_left", 0.4f, k => k.Rotate("root", (0f, 0f), (0.4f, 0f)))
        .Animation("run_right", 0.4f, k => k.Rotate("root", (0f, 0f), (0.4f, 0f)))
        .Animation("jump_left", 0.6f, k => k.Translate("root", (0f, 0f, 0f), (0.6f, 0f, 0f)))
        .Animation("jump_right", 0.6f, k => k.Translate("root", (0f, 0f, 0f), (0.6f, 0f, 0f)))
        .Build());

    private void Build(Action<SceneObject>? addToLevel, float[] mates, float goalX)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Orthographic = true;
        FootballCamera football = cameraObject.AddComponent<FootballCamera>();

        SceneObject level = SceneObject.CreateDetached("Level 01");
        level.Tag = FootballLevel.LevelTag;
        FootballLevel data = level.AddComponent<FootballLevel>();
        var players = new SceneObject(FootballLevel.PlayersName, level);
        for (int i = 0; i < mates.Length; i++)
        {
            var mate = new SceneObject("Mate" + i, players);
            mate.Transform.LocalPosition = new Vector3(mates[i], 0f, Player.PitchDepth);
            mate.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
            var zone = new SceneObject("Zone", mate) { Tag = Player.BallZoneTag };
            // The trigger has radius 0.9 and sits inside the mate's solid 2 x 2 box. It is a child
            // with its own tag, so contact with the zone can be told from contact with the body.
            CircleCollider2D zoneCollider = zone.AddComponent<CircleCollider2D>();
            zoneCollider.Radius = 0.9f;
            zoneCollider.IsTrigger = true;
            Player player = mate.AddComponent<Player>();
            // Only the first mate is kept as the level's player, which matches the ball starting
            // at mates[0].
            data.player ??= player;
        }

        var goalObject = new SceneObject("Goal", level);
        goalObject.Transform.LocalPosition = new Vector3(goalX, 0f, Player.PitchDepth);
        goalObject.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 6f);
        Goal goal = goalObject.AddComponent<Goal>();
        // The two markers span a box from (0, -2) to (1, 2) around the goal. With goalX at 10 that
        // is x 10 to 11 and y -2 to 2, within the collider's x 9 to 11 and y -3 to 3.
        goal.minBotPos = new SceneObject("Bottom", goalObject).Transform;
        goal.minBotPos.LocalPosition = new Vector3(0f, -2f, 0f);
        goal.maxTopPos = new SceneObject("Top", goalObject).Transform;
        goal.maxTopPos.LocalPosition = new Vector3(1f, 2f, 0f);

        _ = new SceneObject("Enemies", level) { Tag = FootballLevel.EnemyHolderTag };
        var ballObject = new SceneObject("Ball", level) { Tag = Ball.BallTag };
        ballObject.Transform.LocalPosition = new Vector3(mates[0], 0f, Player.PitchDepth);
        CircleCollider2D trigger = ballObject.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.4f;
        trigger.IsTrigger = true;
        ballObject.AddComponent<Ball>().circleCollider = trigger;
        // Called last, when mates, goal, enemy holder and ball are present, and before the
        // controller is given the level, so additions belong to the level it loads.
        addToLevel?.Invoke(level);

        var controller = new SceneObject("Game");
        // The object stays inactive while the controller's level, prefab and camera are filled in,
        // so code that runs on activation does not meet empty fields.
        controller.SetActive(false);
        Game = controller.AddComponent<FootballController>();
        Game.allLevels = [level];
        Game.enemyPrefab = GnomeObject(null, "LateRunner", Vector2.Zero).SceneObject;
        Game.mainCam = football;
        controller.SetActive(true);
    }

    public void Dispose() => Harness.Dispose();
}
