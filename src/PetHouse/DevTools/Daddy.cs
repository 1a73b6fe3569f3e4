/*
 * Collects log messages into text buffers and draws them, along with a grid of command buttons,
 * through the engine's immediate GUI. Awake subscribes to the log, turns away a second console,
 * and fills the static command list by reflection over DaddyCommands. OnGUI then draws either the
 * command grid or the log window, depending on isLogWindowOpen. Messages arrive through HandleLog,
 * which fills the buffers under gate; Shown and PressBar take the same lock. Both windows use the
 * one scrollPos, so scrolling one moves the other.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using ScreenSize = Engine.Device.Screen;

namespace PetHouse.DevTools;

/// <summary>
/// The in-game debug console: opens when more than seven fingers touch the screen, or by itself on an
/// error. Its main window is a grid of command buttons; its log window shows the log captured since
/// it was made, by kind.
/// </summary>
public sealed class Daddy : GuiBehaviour
{
    public const string ObjectName = "Daddy";
    public const string ERROR = "{0}:\n<color=red>{1}</color>";
    public const string WARNING = "{0}:\n<color=yellow>{1}</color>";
    public const string NORMAL = "{0}:\n<color=white>{1}</color>";
    public const string DONE = ">>> DONE <<<\n";
    public const string MSG = ">> {0}";
    public const string MSG_1 = "    {0}";
    public const float BarHeight = 70f;
    public const float BarButtonWidth = 100f;
    public const float BarButtonHeight = 60f;

    /// <summary>The log window's bar buttons, left to right.</summary>
    public static readonly string[] BarButtons = ["Clear", "Hide", "Top", "Bottom:", "Up", "Down", "Error", "Warning", "Info", "All"];

    /// <summary>
    /// Shared by all consoles and indexed in step with inputStrs: button i of the grid runs entry
    /// i, so the two must keep the same order.
    /// </summary>
    private static readonly List<DaddyCommandAttribute> _attributes = new(16);
    private static Daddy? instance;

    private readonly object gate = new();
    private readonly StringBuilder errorLog = new();
    private readonly StringBuilder warningLog = new();
    private readonly StringBuilder normalLog = new();
    private readonly StringBuilder allLog = new();
    private GuiStyle? styleContainer;
    private GuiStyle? styleButton;
    private GuiStyle? styleText;

    public float BackgroundOpacity = 0.5f;
    public Color BackgroundColor = Color.Black;
    public int padding = 5;
    public bool destroying;
    public int mSelect = -1;
    public int mLastSelect = -1;
    public PrintType mPrintType = PrintType.All;
    public float heightValue;
    public Vector2 scrollPos = new(1f, 1f);
    public string[] inputStrs = [];
    public bool isOpen;

    /// <summary>
    /// Whether an error opens the console by itself. Off until a developer switches the tools on: the
    /// game logs errors in ordinary play (an offline server), and a child must never get a console over the house.
    /// </summary>
    public static bool OpenOnErrors { get; set; }
    public bool isLogWindowOpen;

    public enum PrintType
    {
        Error = 0,
        Warning = 1,
        Normal = 2,
        All = 3,
    }

    /// <summary>
    /// The registered callback puts the static state back to its starting values. Emptying
    /// _attributes matters because RegisterCommands does nothing while the list holds entries.
    /// </summary>
    static Daddy() => Engine.Hosting.StaticState.Register(static () =>
    {
        instance = null;
        _attributes.Clear();
        OpenOnErrors = false;
    });

    public static Daddy? Instance
    {
        get
        {
            // The cached reference can outlive its object, hence the alive check rather than a
            // null test; a dead one is replaced by a scene search, which may find nothing and give
            // null.
            if (!IsAlive(instance))
            {
                instance = SceneObject.FindObjectOfType<Daddy>();
            }

            return instance;
        }
    }

    /// <summary>Makes the console when none exists.</summary>
    public static Daddy EnsureConsole() => Instance ?? new SceneObject(ObjectName).AddComponent<Daddy>();

    public void OpenOrCloseWindow(bool open) => isLogWindowOpen = open;

    /// <summary>The text the log window shows for the chosen kind.</summary>
    public string Shown()
    {
        lock (gate)
        {
            return (mPrintType switch
            {
                PrintType.Error => errorLog,
                PrintType.Warning => warningLog,
                PrintType.Normal => normalLog,
                _ => allLog,
            }).ToString();
        }
    }

    protected override void Awake()
    {
        // Subscribing first lets the messages logged further down, such as the "add :" lines from
        // RegisterCommands, land in this console's own log.
        Log.MessageReceived += HandleLog;
        if (SceneObject.FindObjectsOfType<Daddy>().Count > 1)
        {
            Log.Info("Destroying Daddy Script, already exists...");
            // The flag stops OnGUI from drawing should the object live on for a while after
            // Destroy. This copy returns before it claims instance or registers anything.
            destroying = true;
            Log.MessageReceived -= HandleLog;
            Destroy(SceneObject);
            return;
        }

        instance = this;
        InspectorGUIUpdated();
        SceneObject.KeepAcrossLoads(SceneObject);
        RegisterCommands();
        inputStrs = _attributes.Select(a => a.msg).ToArray();
    }

    public void InspectorGUIUpdated()
    {
        var background = new Color(BackgroundColor.R, BackgroundColor.G, BackgroundColor.B, BackgroundOpacity);
        styleContainer = new GuiStyle { TextColor = Color.Green, Background = background };
        styleButton = new GuiStyle { TextColor = Color.Yellow, Background = new Color(0.2f, 0.25f, 0.35f, 0.9f), SelectedBackground = new Color(0.3f, 0.5f, 0.8f, 0.95f) };
    }

    protected override void Update()
    {
        // The game turns multi-touch off, so the fingers are counted beside it.
        if (Input.FingersDown > 7)
        {
            isOpen = true;
        }
    }

    protected override void OnDisable() => Log.MessageReceived -= HandleLog;

    protected override void OnDestroy()
    {
        Log.MessageReceived -= HandleLog;
        // A rejected duplicate is destroyed too, and must not clear the reference to the console
        // that stays.
        if (instance == this)
        {
            instance = null;
        }
    }

    // Log lines may come from any thread (the remote console writes them too).
    private void HandleLog(string condition, string stackTrace, LogLevel type)
    {
        // The message and stack trace go in as arguments, here and again in Store, so braces
        // inside them are not read as placeholders.
        string entry = string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>\n<size=14>{1}</size>\n\n", condition, stackTrace);
        lock (gate)
        {
            scrollPos.Y += 200f;
            switch (type)
            {
                case LogLevel.Error or LogLevel.Exception:
                    // The OR can open the console but not close it: with OpenOnErrors false,
                    // isOpen keeps its value. Assertions share the error buffer below but leave
                    // isOpen alone.
                    isOpen |= OpenOnErrors;
                    Store(errorLog, ERROR, entry);
                    break;
                case LogLevel.Assert:
                    Store(errorLog, ERROR, entry);
                    break;
                case LogLevel.Warning:
                    Store(warningLog, WARNING, entry);
                    break;
                default:
                    Store(normalLog, NORMAL, entry);
                    break;
            }
        }
    }

    private void Store(StringBuilder kind, string format, string entry)
    {
        // Placeholder {0} of the format is the time and {1} the entry. The same text goes to the
        // kind's own buffer and to allLog, so choosing All shows the kinds mixed in order of
        // arrival.
        string text = string.Format(CultureInfo.CurrentCulture, format, DateTime.Now, entry);
        kind.Append(text);
        allLog.Append(text);
    }

    private static void RegisterCommands()
    {
        if (_attributes.Count > 0)
        {
            return;
        }

        // Reflection promises no method order, so the order of the buttons in the grid is not
        // fixed by the order in the source.
        foreach (MethodInfo method in typeof(DaddyCommands).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            DaddyCommandAttribute[] attributes = method.GetCustomAttributes<DaddyCommandAttribute>().ToArray();
            if (attributes.Length == 0)
            {
                continue;
            }

            // CreateDelegate would throw on a method that does not match Action, so such a method
            // is logged and passed over, and the rest still register.
            if (method.GetParameters().Length != 0 || method.ReturnType != typeof(void))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Method {0}.{1} takes the wrong arguments for a rule checker.", method.DeclaringType?.Name, method.Name));
                continue;
            }

            var invoker = (Action)Delegate.CreateDelegate(typeof(Action), method);
            foreach (DaddyCommandAttribute a in attributes)
            {
                // Reflection builds new attribute objects on each query, so the invoker set here
                // survives only because this very instance is kept in _attributes. A method with
                // two attributes gets two buttons that share one delegate.
                a.methodName = method.Name;
                a.CommandInvoker = invoker;
                _attributes.Add(a);
                Log.Info("add :" + a.msg);
            }
        }
    }

    /// <summary>Where the main window's command grid lies (GUI pixels from the top left).</summary>
    public Rect GridRect()
    {
        // Adding 3 before dividing rounds up to whole rows of four: 11 captions give 14 / 4 = 3
        // rows, 270 pixels high. One row would be 90, which the minimum raises to 150.
        int rows = Math.Max(1, (inputStrs.Length + 3) / 4);
        return new Rect(1f + padding, 1f + padding, ScreenSize.Width - 2f - (2 * padding), Math.Max(150f, rows * 90f));
    }

    protected override void OnGUI()
    {
        if (!isOpen || destroying)
        {
            return;
        }

        styleText ??= new GuiStyle { FontSize = 18, TextColor = Color.White, Background = new Color(0f, 0f, 0f, 0f), Alignment = TextAnchor.LowerLeft };
        if (isLogWindowOpen)
        {
            DrawLogWindow();
        }
        else
        {
            DrawMainWindow();
        }
    }

    private void DrawMainWindow()
    {
        var area = new Rect(1f, 1f, ScreenSize.Width - 2f, ScreenSize.Height - 2f);
        Gui.Box(area, string.Empty, styleContainer);
        Rect grid = GridRect();
        scrollPos = Gui.BeginScrollView(area, scrollPos, new Rect(0f, 0f, area.Width, grid.YMax + padding));
        mSelect = Gui.SelectionGrid(grid, mSelect, inputStrs, 4, styleButton);
        Gui.EndScrollView();
        // mSelect is put back to -1 before the command runs, so mLastSelect ends at -1 as well and
        // the same button can be pressed again. The range check covers -1 and an index past the
        // command list.
        if (mSelect != mLastSelect && mSelect >= 0 && mSelect < _attributes.Count)
        {
            DaddyCommandAttribute chosen = _attributes[mSelect];
            mSelect = -1;
            try
            {
                // A command that throws is logged and does not break the drawing pass; the scroll
                // view has already been closed by then.
                chosen.CommandInvoker?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }

        mLastSelect = mSelect;
    }

    private void DrawLogWindow()
    {
        float width = ScreenSize.Width - 2f;
        Gui.Box(new Rect(1f, 1f, width, BarHeight), string.Empty, styleContainer);
        for (int i = 0; i < BarButtons.Length; i++)
        {
            string caption = i == 3 ? BarButtons[i] + heightValue.ToString(CultureInfo.InvariantCulture) : BarButtons[i];
            if (Gui.Button(BarButtonRect(i), caption, styleButton))
            {
                PressBar(i);
            }
        }

        string text = Shown();
        var view = new Rect(1f, BarHeight, width, ScreenSize.Height - 72f);
        Gui.Box(view, string.Empty, styleContainer);
        string[] lines = text.Split('\n');
        float lineHeight = 22f;
        float contentHeight = Math.Max(view.Height, lines.Length * lineHeight);
        lock (gate)
        {
            scrollPos = Gui.BeginScrollView(view, scrollPos, new Rect(0f, 0f, width, contentHeight));
        }

        // Only the lines near the view are drawn. With scrollPos.Y at 440 and a view 528 high,
        // first is 440 / 22 - 1 = 19 and last is 19 + 24 + 2 = 45, which leaves a spare line for
        // those cut by the edges. The line count caps last when the log is short.
        int first = Math.Max(0, (int)(scrollPos.Y / lineHeight) - 1);
        int last = Math.Min(lines.Length, first + (int)(view.Height / lineHeight) + 2);
        for (int i = first; i < last; i++)
        {
            Gui.Label(new Rect(4f, i * lineHeight, width - 8f, lineHeight), Plain(lines[i]), styleText);
        }

        Gui.EndScrollView();
    }

    /// <summary>The log window's bar button at <paramref name="index"/> (GUI pixels from the top left).</summary>
    public static Rect BarButtonRect(int index) => new(1f + 5f + (index * (BarButtonWidth + 4f)), 6f, BarButtonWidth, BarButtonHeight);

    private void PressBar(int index)
    {
        lock (gate)
        {
            switch (index)
            {
                case 0:
                    errorLog.Clear();
                    warningLog.Clear();
                    normalLog.Clear();
                    allLog.Clear();
                    break;
                case 1:
                    isLogWindowOpen = false;
                    break;
                case 2:
                    scrollPos = Vector2.Zero;
                    break;
                case 3:
                    // The content height is not worked out until later in the drawing pass, so
                    // infinity stands for the end of the log.
                    scrollPos = new Vector2(0f, float.PositiveInfinity);
                    break;
                case 4:
                    scrollPos.Y -= 50f;
                    break;
                case 5:
                    scrollPos.Y += 50f;
                    break;
                default:
                    // Buttons 6 to 9 map onto PrintType 0 to 3, so the last four captions must
                    // stay in enum order: index 8, "Info", gives 2, which is Normal.
                    mPrintType = (PrintType)(index - 6);
                    break;
            }
        }
    }

    // The engine draws plain text: markup tags are left out on screen.
    private static string Plain(string line) =>
        System.Text.RegularExpressions.Regex.Replace(line, "</?(b|color|size)[^>]*>", string.Empty);
}
