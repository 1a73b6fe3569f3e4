using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Content.Bundles;
using PetHouse.Scripting;
using SceneData.Art;
using SceneData.House;

namespace SceneData.SubGames;

/// <summary>
/// The sample sub-game's scene, built when its bundle loads: a sky with clouds, a balloon whose
/// script (from the pack) drifts it about and counts the taps on it, the tap counter, and a back
/// button to the house.
/// </summary>
public static class TapGameScene
{
    public const string Name = "TapGame";
    public const string BalloonName = "TapBalloon";
    public const string CounterName = "TapCounter";
    public const string BackName = "TapGameBack";

    /// <summary>How far the balloon drifts from the middle (layout pixels) and how fast.</summary>
    public static readonly Vector2 Span = new(380f, 150f);
    public const float Speed = 0.5f;

    public static void Build(Scene scene)
    {
        ScreenBasics(Palette.Sky);

        Canvas canvas = Ui.ScreenCanvas("TapGameCanvas");
        SceneObject root = canvas.SceneObject;
        foreach ((float x, float y, float w) in new[] { (-420f, 220f, 260f), (380f, 250f, 200f), (60f, -250f, 300f) })
        {
            Ui.Drawn(Ui.Centred("Cloud", root, new Vector2(x, y), new Vector2(w, w * 0.55f)), Props.Cloud(256, 140, "SkyCloud")).RaycastTarget = false;
        }

        RectTransform counterRect = Ui.Rect(CounterName, root, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(200f, 80f));
        Ui.Drawn(Ui.Rect("Hand", root, new Vector2(0.5f, 1f), new Vector2(-110f, -60f), new Vector2(64f, 64f)), Icons.Button(Icon.Tap, Palette.Berry, 64, 64)).RaycastTarget = false;
        Ui.Label(counterRect, "0", 56, Palette.Ink);

        RectTransform balloonRect = Ui.Centred(BalloonName, root, Vector2.Zero, new Vector2(170f, 220f));
        SceneObject balloon = balloonRect.SceneObject;
        balloon.SetActive(false);
        Ui.Drawn(balloonRect, BalloonSprite());
        LuaBehaviour script = balloon.AddComponent<LuaBehaviour>();
        script.luaScript = ResourcesManager.LoadByRelativePath(typeof(TextAsset), TapGamePack.BalloonScript) as TextAsset;
        script.injections =
        [
            new Injection { name = "counter", valueType = PetHouse.Scripting.ValueType.StringValue, strValue = CounterName },
            new Injection { name = "speed", valueType = PetHouse.Scripting.ValueType.FloatValue, floatValue = Speed },
            new Injection { name = "span", valueType = PetHouse.Scripting.ValueType.Vector2Value, vec2Value = Span },
        ];
        Button tap = balloon.AddComponent<Button>();
        tap.OnClick.AddListener(() => script.AnimationCallback("OnTap"));

        SubGameExit exit = root.AddComponent<SubGameExit>();
        exit.returnScene = HouseScene.Name;
        Ui.IconButton(BackName, root, new Vector2(0f, 1f), new Vector2(70f, -70f), new Vector2(100f, 100f), Palette.Orange, Icon.Back, exit.Leave);
        balloon.SetActive(true);
    }

    /// <summary>What a screen of UI alone needs: the tables of names, a camera clearing to <paramref name="background"/>, the listener and the event system.</summary>
    internal static void ScreenBasics(Color background)
    {
        SceneNames.Define();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = background;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        cameraObject.AddComponent<Engine.Audio.AudioListener>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    private static Sprite BalloonSprite() => ArtCache.Sprite("TapBalloon", 170, 220, p =>
    {
        p.Line = 3f;
        p.LineBetween(85f, 150f, 92f, 215f, Palette.Ink, 2f);
        p.Ellipse(85f, 78f, 70f, 76f, Palette.Berry);
        p.Polygon(Palette.Berry, (75f, 160f), (95f, 160f), (85f, 148f));
        p.Ellipse(62f, 52f, 14f, 22f, Palette.Shade(Palette.Berry, 1.5f), false);
    });
}
