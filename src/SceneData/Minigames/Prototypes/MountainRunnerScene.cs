/*
 * Builds the mountain runner's scene in one pass: camera and events, the hill generator, the
 * runner with its ball picture, then the score label. The generator object is switched off before
 * its component is added and switched on as the last step, so it goes live only when its hill
 * settings, player and label are all in place. The runner's controller gets the body, the camera
 * and a ground mask, while the generator gets the runner's transform and that controller.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Game.Minigames.Prototypes;
using SceneData.Art;

namespace SceneData.Minigames.Prototypes;

/// <summary>The mountain runner: a ball pushed along an endless hill, the distance at the top. No game entry opens it.</summary>
public static class MountainRunnerScene
{
    public const string Name = "MountainRunner";
    public const string RunnerName = "Runner";
    public const string BallName = "RunnerBall";
    public const string ScoreName = "Distance";

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        Camera camera = MinigameStandIns.MainCamera(new Vector3(0f, 20f, -10f), 10f, Palette.Sky, listener: false);
        MinigameStandIns.Events(dragThreshold: false);

        // The hill starts high so the camera's rule (which follows the height) keeps the runner in view.
        var generatorObject = new SceneObject("MountainGenerator") { Layer = SceneNames.RoomLayerIndex };
        generatorObject.SetActive(false);
        MountainGenerator generator = generatorObject.AddComponent<MountainGenerator>();
        generator.matMountain = new Material("KRShader/Color", "Mountain") { Color = Palette.Leaf };
        generator.pos = new Vector2(-4f, 26f);
        // Both ends lie 15 to either side of -90.
        generator.angleLimit = new Vector2(-105f, -75f);
        generator.turnMinLength = 10;
        generator.turnMaxLength = 50;

        var runner = new SceneObject(RunnerName);
        runner.Transform.Position = new Vector3(0f, 30f, 0f);
        Rigidbody2D body = runner.AddComponent<Rigidbody2D>();
        body.FreezeRotation = false;
        runner.AddComponent<CircleCollider2D>().Radius = 0.8f;
        PlayerController player = runner.AddComponent<PlayerController>();
        player.body = body;
        player.cam = camera;
        // A layer mask has one bit per layer, hence the shift. The index must stay the one given
        // to generatorObject.Layer, or the mask would name another layer.
        player.maskGround = 1 << SceneNames.RoomLayerIndex;
        player.runForce = new Vector2(8f, 0f);
        player.jumpForce = new Vector2(0f, 45f);
        player.diveForce = new Vector2(0f, -40f);
        var ball = new SceneObject(BallName, runner);
        SpriteRenderer art = ball.AddComponent<SpriteRenderer>();
        art.Sprite = ArtCache.Sprite("RunnerBall", 80, 80, p =>
        {
            p.Circle(40f, 40f, 36f, Palette.Orange);
            p.Gleam(28f, 26f, 10f, 7f);
        });
        art.SortingLayerName = SceneNames.PetsSorting;
        // 1.6 is the collider's diameter (twice 0.8), and the division gives a scale of 2. Only
        // this child is scaled, so the runner's collider keeps its radius.
        ball.Transform.LocalScale = new Vector3(1.6f / 0.8f, 1.6f / 0.8f, 1f);
        player.bodyTransform = ball.Transform;
        generator.tPlayer = runner.Transform;
        generator.player = player;

        Canvas canvas = Ui.ScreenCanvas("Canvas");
        RectTransform score = Ui.Rect(ScoreName, canvas.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(220f, 90f));
        Ui.Drawn(score, Icons.Plate(Palette.Lilac, 220, 90)).RaycastTarget = false;
        generator.textScore = Ui.Label(Ui.Filling("Value", score.SceneObject), "0", 48, Palette.White);
        generatorObject.SetActive(true);
    }
}
