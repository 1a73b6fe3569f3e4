/*
 * Collects log lines from any thread and draws them in a panel on the main loop. OnLog puts each
 * line in a static queue guarded by Gate, and an error may also set pendingShow. Update turns that
 * request into a visible panel and, while the panel is shown, calls Pump to move queued lines into
 * the text blocks. OnGUI draws the newest block and handles the two buttons.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.DevTools;

/// <summary>
/// The on-screen log window: every log line from its first frame on, newest first, coloured by kind.
/// On a device it pops up by itself when an error or exception is logged.
/// </summary>
public sealed partial class ConsoleLogWindow : GuiBehaviour
{
    public const string ObjectName = "ConsoleLogWindow";
    public const int BlockCharacters = 10000;
    public const int MaxBlocks = 3;
    public const float Width = 640f;
    public const float Height = 300f;
    public const float ButtonWidth = 110f;
    public const float ButtonHeight = 44f;

    private static readonly object Gate = new();
    private static readonly Regex ColourPattern = new("<color=(\\w+)>", RegexOptions.CultureInvariant);
    private static readonly Regex MarkupPattern = new("</?(b|color|size)[^>]*>", RegexOptions.CultureInvariant);
    /// <summary>
    /// Paired by index with m_logTypeEntries; both change together under Gate, or entries would get
    /// the wrong kind.
    /// </summary>
    private static readonly List<string> m_logEntries = [];
    /// <summary>
    /// Kind of the entry at the same index in m_logEntries.
    /// </summary>
    private static readonly List<LogLevel> m_logTypeEntries = [];

    private readonly List<string> blocks = [];
    private bool subscribed;
    /// <summary>
    /// Frames left before the panel appears; -1 means no opening is under way.
    /// </summary>
    private int showInFrames = -1;
    /// <summary>
    /// Volatile because OnLog may set it on another thread while Update reads it.
    /// </summary>
    private volatile bool pendingShow;

    /// <summary>
    /// The requested state; panelShown follows it with a short delay on opening and at once on
    /// closing.
    /// </summary>
    public bool m_IsVisible;

    static ConsoleLogWindow() => Engine.Hosting.StaticState.Register(static () =>
    {
        lock (Gate)
        {
            m_logEntries.Clear();
            m_logTypeEntries.Clear();
        }
    });

    public bool panelShown { get; private set; }

    /// <summary>The text blocks, newest first; each holds its newest entry on top.</summary>
    public IReadOnlyList<string> Blocks => blocks;

    /// <summary>The panel's rectangle in GUI pixels (from the top left): the lower right of the screen.</summary>
    public static Rect PanelRect => new(Screen.Width - Width - 10f, Screen.Height - Height - 10f, Width, Height);

    public static Rect ClearRect => new(PanelRect.X + 8f, PanelRect.Y + 6f, ButtonWidth, ButtonHeight);

    public static Rect CloseRect => new(PanelRect.XMax - ButtonWidth - 8f, PanelRect.Y + 6f, ButtonWidth, ButtonHeight);

    /// <summary>
    /// Other kinds yield an empty string, which becomes a blank line that OnGUI skips.
    /// </summary>
    public static string GetFormatLog(string entry, LogLevel kind) => kind switch
    {
        LogLevel.Error or LogLevel.Exception => "<color=red>" + entry + "</color>",
        LogLevel.Warning => "<color=yellow>" + entry + "</color>",
        LogLevel.Info or LogLevel.Assert => "<color=white>" + entry + "</color>",
        _ => string.Empty,
    };

    public void SetVisible(bool isVisible)
    {
        // Repeated requests are ignored, so a run of errors does not restart the countdown.
        if (isVisible == m_IsVisible)
        {
            return;
        }

        m_IsVisible = isVisible;
        if (isVisible)
        {
            showInFrames = 1;
        }
        else
        {
            panelShown = false;
            // Cancels an opening that is still counting down.
            showInFrames = -1;
        }
    }

    protected override void Awake()
    {
        m_IsVisible = false;
        panelShown = false;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void Start()
    {
        Log.MessageReceived += OnLog;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        // Unsubscribes only if Start ran; a handler left on the static event would keep the
        // destroyed window reachable.
        if (subscribed)
        {
            Log.MessageReceived -= OnLog;
        }
    }

    protected override void Update()
    {
        // Only the flag crosses threads; the visible state itself changes here.
        if (pendingShow)
        {
            pendingShow = false;
            SetVisible(true);
        }

        // With a count of 1, this update lowers it to 0 and returns, and the next one shows the
        // panel.
        if (showInFrames > 0)
        {
            showInFrames--;
            return;
        }

        if (showInFrames == 0)
        {
            showInFrames = -1;
            panelShown = true;
        }

        if (panelShown)
        {
            // While the panel is hidden, lines stay queued and are all taken over when it opens.
            Pump();
        }
    }

    // Any thread may log; the entries wait under a lock until the next frame shows them.
    /// <summary>Takes a line logged before this window's first frame, as if it had been listening.</summary>
    public void Capture(string text, LogLevel kind) => OnLog(text, string.Empty, kind);

    private void OnLog(string text, string stackTrace, LogLevel kind)
    {
        lock (Gate)
        {
            m_logTypeEntries.Add(kind);
            m_logEntries.Add(string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>\n<size=20>{1}</size>", text, stackTrace));
        }

        // The pattern covers both kinds, so the setting and the editor check apply to exceptions
        // as well as errors.
        if (Daddy.OpenOnErrors && !Application.IsEditor && kind is LogLevel.Error or LogLevel.Exception)
        {
            pendingShow = true;
        }
    }

    private void Pump()
    {
        List<(string Entry, LogLevel Kind)> pending;
        lock (Gate)
        {
            // Copied out under the lock and formatted after it, so logging threads wait only
            // briefly.
            pending = m_logEntries.Zip(m_logTypeEntries).ToList();
            m_logEntries.Clear();
            m_logTypeEntries.Clear();
        }

        foreach ((string entry, LogLevel kind) in pending)
        {
            // Length is checked before adding, so a block can exceed the limit by its last entry:
            // one at 9,990 still takes another, and the following entry opens a new block. With
            // three blocks present, the oldest is dropped first.
            if (blocks.Count == 0 || blocks[0].Length > BlockCharacters)
            {
                if (blocks.Count >= MaxBlocks)
                {
                    blocks.RemoveAt(blocks.Count - 1);
                }

                blocks.Insert(0, string.Empty);
            }

            // Prepending keeps the newest entry on top.
            blocks[0] = "\n" + GetFormatLog(entry, kind) + blocks[0];
        }
    }

    private void OnClick(string button)
    {
        Log.Info("clicked:" + button);
        // Clears the displayed blocks but not the queue, so lines still waiting appear at the next
        // Pump.
        blocks.Clear();
        if (button == "Close")
        {
            SetVisible(false);
        }
    }

    protected override void OnGUI()
    {
        if (!panelShown)
        {
            return;
        }

        Rect panel = PanelRect;
        Gui.Box(panel, string.Empty, new GuiStyle { Background = new Color(0.12f, 0.14f, 0.2f, 0.88f) });
        var button = new GuiStyle { FontSize = 20, Background = new Color(0.35f, 0.45f, 0.65f, 0.95f) };
        if (Gui.Button(ClearRect, "Clear", button))
        {
            OnClick("Clear");
        }

        if (Gui.Button(CloseRect, "Close", button))
        {
            OnClick("Close");
            // Closing has just hidden the panel and emptied its blocks, so drawing stops.
            return;
        }

        float y = panel.Y + ButtonHeight + 12f;
        // Declared outside the loop because an entry carries its colour tag on its first line
        // only; the stack trace lines below inherit it.
        Color colour = Color.White;
        foreach (string line in (blocks.Count > 0 ? blocks[0] : string.Empty).Split('\n'))
        {
            // Text starts 56 pixels down a 300 pixel panel, so twelve lines of 20 fit, the last
            // ending at 296.
            if (y + 20f > panel.YMax)
            {
                break;
            }

            Match c = ColourTag().Match(line);
            if (c.Success)
            {
                colour = c.Groups[1].Value switch { "red" => new Color(1f, 0.35f, 0.4f, 1f), "yellow" => new Color(1f, 0.9f, 0.35f, 1f), _ => Color.White };
            }

            // Tags are stripped because colour and size are applied through the label's style.
            string plain = MarkupTag().Replace(line, string.Empty);
            if (plain.Length == 0)
            {
                continue;
            }

            Gui.Label(new Rect(panel.X + 8f, y, panel.Width - 16f, 20f), plain, new GuiStyle { FontSize = 16, TextColor = colour, Background = Color.Clear, Alignment = TextAnchor.MiddleLeft });
            y += 20f;
        }
    }

    private static Regex ColourTag() => ColourPattern;

    private static Regex MarkupTag() => MarkupPattern;
}
