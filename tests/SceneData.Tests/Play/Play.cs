using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using PetHouse.Game.House;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The shipped game played the way a child plays it: every action is a finger on a screen pixel,
/// and every pixel is found from what the frame picture shows, so an object that is drawn but cannot
/// be touched (or is covered by another) fails the test just as it fails the child.
/// </summary>
internal sealed partial class Play : IDisposable
{
    /// <summary>Frames a finger takes to travel between two points of a drag or swipe.</summary>
    public const int MoveFrames = 8;

    private Play(GameRun game) => Game = game;

    public GameRun Game { get; }

    /// <summary>Starts the game and returns on the launch screen's first frames.</summary>
    public static Play Boot(Action? seedStore = null, string? dataRoot = null)
    {
        var play = new Play(new GameRun(dataRoot));
        if (seedStore is not null)
        {
            SavedData.Init();
            seedStore();
            SavedData.Save();
        }

        play.Game.Launch();
        play.Game.Step(2);
        return play;
    }

    /// <summary>Launches the game and waits on the house's title menu.</summary>
    public static Play Launch(Action? seedStore = null, string? dataRoot = null)
    {
        Play play = Boot(seedStore, dataRoot);
        play.WaitForMenu();
        return play;
    }

    /// <summary>Launches the game and taps Play: the house is open and running.</summary>
    public static Play House(Action? seedStore = null, string? dataRoot = null)
    {
        Play play = Launch(seedStore, dataRoot);
        play.EnterHouse();
        return play;
    }

    // From the launch scene to the house's title menu.
    private void OpenMenu()
    {
        Game.Launch();
        WaitForMenu();
    }

    private void WaitForMenu()
    {
        Assert.True(Game.StepUntil(() => World.instance != null, 10f), "the house never loaded");
        Game.Step(2);
        WaitForFade();
    }

    // From the title menu into the running house.
    private void EnterHouse()
    {
        Tap(HouseScene.PlayButtonName);
        Assert.True(Game.StepUntil(() => World.inGame, 5f), "Play did not start the house");
        WaitForFade();
    }

    /// <summary>Steps until the house's fade no longer covers the screen.</summary>
    public void WaitForFade() =>
        Assert.True(Game.StepUntil(() => !IsDrawn(HouseScene.FadeName), 5f), "the fade still covers the screen");

    /// <summary>Quits the way the process ends and starts the game again on the same data and clock, up to the title menu.</summary>
    public void Restart()
    {
        Game.Harness.Restart();
        OpenMenu();
    }

    /// <summary>Quits, starts the game again and taps Play: the house is open and running on the same data and clock.</summary>
    public void RestartHouse()
    {
        Restart();
        EnterHouse();
    }

    // Finding what the child sees -------------------------------------------------------------------

    /// <summary>The active object called <paramref name="name"/>; fails when there is none.</summary>
    public static SceneObject Object(string name) =>
        SceneObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object called \"{name}\"");

    /// <summary>Everything drawn for <paramref name="target"/> or its children in the last frame, in drawing order.</summary>
    public static List<VisibleItem> DrawnItems(SceneObject target)
    {
        List<VisibleItem> items = FramePicture.Current.VisibleItems();
        return items.FindAll(v => v.Item.Color.A > 0f && BelongsTo(v.Source, target));
    }

    /// <summary>The screen rectangle (pixels from the bottom left) around everything drawn for the object; empty when nothing is.</summary>
    public static Rect ScreenRectOf(SceneObject target)
    {
        Rect? all = null;
        foreach (VisibleItem v in DrawnItems(target))
        {
            all = all is Rect r ? Union(r, v.ScreenRect) : v.ScreenRect;
        }

        return all ?? default;
    }

    public static bool IsDrawn(string name) => SceneObject.Find(name) is { } o && DrawnItems(o).Count > 0;

    /// <summary>Whether every pixel drawn for the object lies on the screen.</summary>
    public static bool IsWhollyOnScreen(SceneObject target)
    {
        Rect r = ScreenRectOf(target);
        return r.Width > 0f && r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= Engine.Device.Screen.Width + 0.5f && r.YMax <= Engine.Device.Screen.Height + 0.5f;
    }

    /// <summary>The object drawn on top at a screen pixel (the source of the last drawn, visible item that covers it).</summary>
    public static EngineObject? TopmostAt(Vector2 screen)
    {
        List<VisibleItem> items = FramePicture.Current.VisibleItems();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            VisibleItem v = items[i];
            if (v.Item.Color.A > 0f && v.Source is not null && v.ScreenRect.Contains(screen))
            {
                return v.Source;
            }
        }

        return null;
    }

    /// <summary>
    /// A pixel where the object is drawn on top of everything else, found as a finger finds it: the
    /// middle of its picture first, then points spread over it. Fails when no pixel of it shows.
    /// </summary>
    public static Vector2 PointOn(SceneObject target)
    {
        List<VisibleItem> mine = DrawnItems(target);
        Assert.True(mine.Count > 0, $"\"{target.Name}\" is not drawn");
        Rect whole = ScreenRectOf(target);
        foreach (Vector2 p in Spread(whole))
        {
            if (mine.Exists(v => v.ScreenRect.Contains(p)) && BelongsTo(TopmostAt(p), target))
            {
                return p;
            }
        }

        throw new Xunit.Sdk.XunitException($"\"{target.Name}\" is drawn at {whole} but covered everywhere, by \"{NameOf(TopmostAt(whole.Center))}\" at its middle");
    }

    /// <summary>A pixel where the object is on top, inside the given fractions of its picture (0,0 bottom left, 1,1 top right).</summary>
    public static Vector2 PointOn(SceneObject target, float fx, float fy)
    {
        Rect r = ScreenRectOf(target);
        Assert.True(r.Width > 0f, $"\"{target.Name}\" is not drawn");
        return new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
    }

    public static Vector2 ScreenOf(Vector3 world) => GameRun.ScreenOf(world);

    // Fingers --------------------------------------------------------------------------------------

    /// <summary>Taps the object where a finger would find it.</summary>
    public Vector2 Tap(string name) => Tap(Object(name));

    public Vector2 Tap(SceneObject target)
    {
        Game.Step();
        Vector2 at = PointOn(target);
        Game.Tap(at);
        return at;
    }

    public void Tap(Vector2 screen) => Game.Tap(screen);

    /// <summary>Puts a finger down on the object and keeps it there.</summary>
    public Finger Press(SceneObject target, int id = 0)
    {
        Game.Step();
        return Press(PointOn(target), id);
    }

    public Finger Press(string name, int id = 0) => Press(Object(name), id);

    public Finger Press(Vector2 screen, int id = 0)
    {
        Input.Feed.PointerDown(id, screen);
        Game.Step();
        return new Finger(this, id, screen);
    }

    /// <summary>Drags the object onto another one and lifts the finger there.</summary>
    public void Drag(SceneObject from, SceneObject onto)
    {
        Finger finger = Press(from);
        finger.MoveTo(PointOn(onto));
        finger.Lift();
    }

    public void Drag(string from, string onto) => Drag(Object(from), Object(onto));

    /// <summary>Drags the object to a screen pixel and lifts the finger there.</summary>
    public void Drag(SceneObject from, Vector2 to)
    {
        Finger finger = Press(from);
        finger.MoveTo(to);
        finger.Lift();
    }

    /// <summary>A finger across the room: down at one pixel, along to another, lifted there.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = MoveFrames)
    {
        Finger finger = Press(from);
        finger.MoveTo(to, frames);
        finger.Lift();
    }

    /// <summary>Swipes across the middle of the screen by <paramref name="dx"/> pixels (negative: towards the left).</summary>
    public void SwipeRoom(float dx, int frames = MoveFrames) => SwipeRoom(dx, Engine.Device.Screen.Height * 0.62f, frames);

    /// <summary>A swipe across the middle of the screen at the given height.</summary>
    public void SwipeRoom(float dx, float y, int frames = MoveFrames)
    {
        var from = new Vector2(Engine.Device.Screen.Width / 2f - dx / 2f, y);
        Swipe(from, from + new Vector2(dx, 0f), frames);
    }

    // The screen's height fraction of a row on the back wall: under the bar of buttons, above the tallest toy.
    private const float WallRow = 0.26f;

    /// <summary>
    /// Swipes the room, as a child looks for something, until the object is wholly on screen; fails
    /// when the room stops moving first.
    /// </summary>
    public void SwipeToShow(SceneObject target, int maxSwipes = 12)
    {
        for (int i = 0; i < maxSwipes; i++)
        {
            Game.Step();
            if (IsWhollyOnScreen(target))
            {
                return;
            }

            // Off screen nothing is drawn: the object's place tells which way to swipe.
            float middle = Engine.Device.Screen.Width / 2f;
            float before = ScreenOf(target.Transform.Position).X;
            SwipeRoom(Math.Clamp(middle - before, -300f, 300f));
            Game.Step();
            if (Math.Abs(ScreenOf(target.Transform.Position).X - before) < 0.5f)
            {
                // A toy under the finger takes the swipe for itself: swipe on the wall above the toys.
                SwipeRoom(Math.Clamp(middle - before, -300f, 300f), Engine.Device.Screen.Height * WallRow);
                Game.Step();
            }

            if (Math.Abs(ScreenOf(target.Transform.Position).X - before) < 0.5f)
            {
                break;
            }
        }

        Assert.True(IsWhollyOnScreen(target), $"\"{target.Name}\" cannot be swiped into view (at {ScreenRectOf(target)})");
    }

    // What the game remembers and plays ------------------------------------------------------------

    /// <summary>The store's file as it is on disk: its pairs by key (what a restart would read).</summary>
    public Dictionary<string, string> SaveFile() => SaveFile(SavedData.SAVED_DATA_FILE);

    /// <summary>One of the store's files (main, temporary or backup) as it is on disk; empty when it is not there.</summary>
    public Dictionary<string, string> SaveFile(string fileName)
    {
        string path = SavePath(fileName);
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return pairs;
        }

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        foreach (var pair in doc.RootElement.GetProperty("pairs").EnumerateArray())
        {
            pairs[pair.GetProperty("k").GetString()!] = pair.GetProperty("v").GetString() ?? string.Empty;
        }

        return pairs;
    }

    /// <summary>Where the store keeps the file called <paramref name="fileName"/>.</summary>
    public string SavePath(string fileName) => Path.Combine(Game.Harness.Folders.PersistentData, fileName);

    /// <summary>Steps until the store's file holds <paramref name="key"/> with <paramref name="value"/>.</summary>
    public bool SavesWithin(string key, string value, float seconds = 3f) =>
        Game.StepUntil(() => SaveFile().TryGetValue(key, out string? v) && v == value, seconds);

    /// <summary>A mark in the sound log; <see cref="SoundsSince"/> lists the clips started after it.</summary>
    public static int SoundMark() => AudioLog.All.Count;

    public static List<string> SoundsSince(int mark)
    {
        var names = new List<string>();
        for (int i = Math.Min(mark, AudioLog.All.Count); i < AudioLog.All.Count; i++)
        {
            if (!AudioLog.All[i].Muted)
            {
                names.Add(AudioLog.All[i].Clip);
            }
        }

        return names;
    }

    /// <summary>Runs an action and returns the clips it started (with the frames it took plus a few after).</summary>
    public List<string> SoundsOf(Action action, float settleSeconds = 0.2f)
    {
        int mark = SoundMark();
        action();
        Game.StepSeconds(settleSeconds);
        return SoundsSince(mark);
    }

    public void Dispose() => Game.Dispose();

    // Internals ------------------------------------------------------------------------------------

    private static bool BelongsTo(EngineObject? source, SceneObject target)
    {
        SceneObject? o = source switch
        {
            Component c => c.SceneObject,
            SceneObject so => so,
            _ => null,
        };
        for (; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            if (ReferenceEquals(o, target))
            {
                return true;
            }
        }

        return false;
    }

    private static string NameOf(EngineObject? o) => o switch
    {
        Component c => c.SceneObject.Name,
        SceneObject so => so.Name,
        _ => "nothing",
    };

    private static IEnumerable<Vector2> Spread(Rect r)
    {
        yield return r.Center;
        for (int ring = 1; ring <= 4; ring++)
        {
            float f = ring / 10f;
            foreach ((float x, float y) in new[] { (0f, -1f), (0f, 1f), (-1f, 0f), (1f, 0f), (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                yield return new Vector2(r.Center.X + x * f * r.Width, r.Center.Y + y * f * r.Height);
            }
        }
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    internal static string Describe(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");
}
