using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Physics2D;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Tests.Game.House;

namespace PetHouse.Tests.Game.Infrastructure.Touches;

/// <summary>A touch receiver that records every record it was handed.</summary>
internal sealed class TouchProbe : Behaviour, ITouchReceiver
{
    public List<QuoxaTouch> received = [];

    public void OnTouch(QuoxaTouch touch) => received.Add(touch);
}

/// <summary>
/// An 800 x 600 screen whose orthographic camera shows 100 pixels per world unit, the screen centre
/// at the world origin; an overlay canvas with a raycaster; an input manager; a camera drag; in a
/// house scene of a <see cref="TestHouse"/> when asked. Frames are 1/64 s so that times add up exactly.
/// </summary>
internal sealed class TouchFixture : IDisposable
{
    private static readonly Func<ScreenInfo> ScreenSize = () => new ScreenInfo { Width = 800, Height = 600 };

    private readonly TestHouse? house;

    public TouchFixture(GameType gameType = GameType.Basketball, Action<TouchFixture>? build = null, bool inHouse = false)
    {
        if (inHouse)
        {
            house = new TestHouse(new HouseOptions { Scene = "Touch", Screen = ScreenSize, Extra = _ => Build(gameType, build) });
            Game = house.Harness;
        }
        else
        {
            Game = EngineHarness.Start(new HarnessOptions { Screen = ScreenSize });
            Game.BuildScene("Touch", _ => Build(gameType, build));
        }
    }

    public EngineHarness Game { get; }

    public Camera Camera { get; private set; } = null!;

    public CameraMovement CameraDrag { get; private set; } = null!;

    public SceneObject CanvasObject { get; private set; } = null!;

    public InputManager Manager { get; private set; } = null!;

    /// <summary>The house controller of a fixture made in the house.</summary>
    public World World => house?.World ?? throw new InvalidOperationException("This fixture has no house.");

    public static Vector2 Screen(float worldX, float worldY) => new(400f + worldX * 100f, 300f + worldY * 100f);

    /// <summary>A world collider at a world point, optionally a collideable and a touchable with a probe.</summary>
    public static (SceneObject Object, TouchProbe? Probe) WorldObject(string name, float x, bool collideable, bool touchable)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0f, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        if (collideable)
        {
            o.AddComponent<Collideable>();
        }

        TouchProbe? probe = null;
        if (touchable)
        {
            probe = o.AddComponent<TouchProbe>();
            Touchable t = o.AddComponent<Touchable>();
            t.type = TouchableTypes.Animal;
            t.animalBehaviour = probe;
        }

        return (o, probe);
    }

    public void Step(int frames = 1) => Game.Step(frames, TestFrame.Time);

    public void Down(Vector2 at, int finger = 0)
    {
        Input.Feed.PointerDown(finger, at);
        Step();
    }

    public void Move(Vector2 to, int finger = 0)
    {
        Input.Feed.PointerMove(finger, to);
        Step();
    }

    public void Up(Vector2 at, int finger = 0)
    {
        Input.Feed.PointerUp(finger, at);
        Step();
    }

    public void Dispose()
    {
        if (house is not null)
        {
            house.Dispose();
        }
        else
        {
            Game.Dispose();
        }
    }

    private void Build(GameType gameType, Action<TouchFixture>? build)
    {
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = camObject.AddComponent<Camera>();
        Camera.OrthographicSize = 3f;
        CameraDrag = camObject.AddComponent<CameraMovement>();

        CanvasObject = new SceneObject("Canvas", null, new RectTransform());
        CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<GraphicRaycaster>();

        Manager = new SceneObject("Input").AddComponent<InputManager>();
        Manager.canvas = CanvasObject;
        Manager.gameCamera = Camera;
        Manager.gameType = gameType;
        build?.Invoke(this);
    }
}
