/*
 * Builds the space shooter's scene: the ship with its fire point, a shot and an enemy kept as
 * hidden templates, a column of spawn points, and a joystick pad with its knob. All of it is
 * handed to one SpaceController through fields, and that controller's object stays off until the
 * last step so it starts with the full set. Draw gives the ship and both templates their picture
 * and their world size.
 */
using System.Globalization;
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

/// <summary>The space shooter: a ship steered by the joystick at the bottom left, firing by itself at enemies from the right. No game entry opens it.</summary>
public static class SpaceShooterScene
{
    public const string Name = "SpaceShooter";
    public const string ShipName = "Ship";
    public const string KnobName = "JoystickKnob";
    public const string ProjectileName = "Projectile";
    public const string EnemyName = "Enemy";

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        Camera camera = MinigameStandIns.MainCamera(new Vector3(0f, 0f, -10f), 8f, Palette.Charcoal, listener: false);
        EventSystem events = MinigameStandIns.Events(dragThreshold: false);

        var controllerObject = new SceneObject("SpaceController");
        controllerObject.SetActive(false);
        SpaceController game = controllerObject.AddComponent<SpaceController>();
        game.uiEventSystem = events;

        // The ship is scaled by Draw before its fire point is added, so the fire point's 0.9 is
        // measured in the ship's scaled space and moves with a change of the ship's width.
        var ship = new SceneObject(ShipName);
        ship.Transform.Position = new Vector3(-8f, 0f, 0f);
        Draw(ship, ArtCache.Sprite("SpaceShip", 120, 80, p =>
        {
            p.Polygon(Palette.Sky, (8f, 10f), (112f, 40f), (8f, 70f), (28f, 40f));
            p.Circle(58f, 40f, 12f, Palette.White);
        }), 1.5f);
        game.playerTransform = ship.Transform;
        var firePoint = new SceneObject("FirePoint", ship);
        firePoint.Transform.LocalPosition = new Vector3(0.9f, 0f, 0f);
        game.playerFirePoint = firePoint.Transform;

        // Templates, kept hidden: the shot and the enemy (drawn facing up, turned to face left when made).
        var shot = new SceneObject(ProjectileName) { Tag = SpaceEnemy.ProjectileTag };
        Draw(shot, ArtCache.Sprite("SpaceShot", 40, 20, p => p.Box(20f, 10f, 36f, 14f, 7f, Palette.Lemon)), 0.5f);
        Rigidbody2D shotBody = shot.AddComponent<Rigidbody2D>();
        shotBody.BodyType = RigidbodyType2D.Kinematic;
        CircleCollider2D shotCollider = shot.AddComponent<CircleCollider2D>();
        shotCollider.Radius = 0.2f;
        shotCollider.IsTrigger = true;
        shot.AddComponent<SpaceProjectile>().moveSpeed = 12f;
        // The template is switched off but still referenced by the controller, so the scene holds
        // it without showing it. The enemy below is treated the same way.
        shot.SetActive(false);
        game.projectile = shot;

        var enemy = new SceneObject(EnemyName);
        Draw(enemy, ArtCache.Sprite("SpaceEnemy", 90, 90, p =>
        {
            p.Ellipse(45f, 50f, 38f, 26f, Palette.Lilac);
            p.Circle(45f, 36f, 14f, Palette.Mint);
        }), 1.2f);
        Rigidbody2D enemyBody = enemy.AddComponent<Rigidbody2D>();
        enemyBody.BodyType = RigidbodyType2D.Kinematic;
        enemy.AddComponent<CircleCollider2D>().Radius = 0.55f;
        SpaceEnemy e = enemy.AddComponent<SpaceEnemy>();
        e.moveSpeed = 3f;
        e.yFreq = 2f;
        e.yAmplitude = 1.5f;
        enemy.SetActive(false);
        game.enemy = enemy;

        // Makes five spawn points at x = 15, far to the right of the ship at x = -8, from
        // EnemySpawn0 at y = -5 to EnemySpawn4 at y = 6. The invariant culture keeps the names the
        // same on every machine.
        game.enemySpawns = [.. new[] { -5f, -2f, 1f, 4f, 6f }.Select((y, i) =>
        {
            var spawn = new SceneObject("EnemySpawn" + i.ToString(CultureInfo.InvariantCulture));
            spawn.Transform.Position = new Vector3(15f, y, 0f);
            return (Transform?)spawn.Transform;
        })];

        Canvas canvas = Ui.ScreenCanvas("Canvas");
        RectTransform pad = Ui.Rect("Joystick", canvas.SceneObject, new Vector2(0f, 0f), new Vector2(200f, 200f), new Vector2(300f, 300f));
        Ui.Drawn(pad, ArtCache.Sprite("JoystickPad", 300, 300, p => p.Circle(150f, 150f, 140f, Palette.Stone.WithAlpha(0.5f), false, false))).RaycastTarget = false;
        RectTransform knob = Ui.Centred(KnobName, pad.SceneObject, Vector2.Zero, new Vector2(130f, 130f));
        // Only the knob carries the joystick tag, and the pad behind it has its raycast target
        // off, so the pad does not take touches meant for the knob.
        knob.SceneObject.Tag = SpaceController.JoystickTag;
        Ui.Drawn(knob, ArtCache.Sprite("JoystickKnob", 130, 130, p => p.Circle(65f, 65f, 58f, Palette.Sea)));
        game.transformJoystick = knob.Transform;
        controllerObject.SetActive(true);
    }

    /// <summary>
    /// Gives an object its picture and scales it to the wanted width in world units. One factor
    /// serves both axes, so the proportions hold: the ship's 120 by 80 picture at width 1.5 comes
    /// out 1.5 by 1. The scale sits on the owner itself, so its children inherit it.
    /// </summary>
    private static void Draw(SceneObject owner, Sprite sprite, float width)
    {
        SpriteRenderer art = owner.AddComponent<SpriteRenderer>();
        art.Sprite = sprite;
        art.SortingLayerName = SceneNames.ObjectsSorting;
        float natural = sprite.Rect.Width / sprite.PixelsPerUnit;
        owner.Transform.LocalScale = new Vector3(width / natural, width / natural, 1f);
    }
}
