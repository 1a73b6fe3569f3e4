/*
 * Takes typed lines and engine log entries and turns both into the lines that the page shows. A
 * typed line goes from RunRoute through Run to RunLine, which echoes it, stores it in the history,
 * lets Tokens split it according to CurrentState and hands it to the command tree; the handlers
 * answer through Log. An engine entry comes in through LogCallback to Capture, which files it by
 * level in memory and on disk and copies some entries to the output. The page fetches the output
 * separately through the Output route.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Device;
using Engine.Logging;

namespace PetHouse.DevTools.Remote;

/// <summary>
/// The command side of the remote console: the output the page shows, the command tree with
/// completion and history, the typing modes (log tail, Lua), and the log captured into four lists
/// and four files named by the run's start time. Shared between the request thread and the game's
/// thread, so every list is touched under one lock.
/// </summary>
public sealed partial class Console
{
    /// <summary>
    /// The typing modes, values of CurrentState. They decide which command Tokens puts in front of
    /// a typed line; the tail mode also makes Capture copy every entry to the output.
    /// </summary>
    public const int STATE_NONE = 0;
    public const int STATE_LUA = 1;
    public const int STATE_LUA_MAIN = 2;
    public const int STATE_TAIL = 3;
    /// <summary>
    /// The cap Keep applies to the output and to each of the four log lists; the files on disk are
    /// not cut.
    /// </summary>
    public const int MAX_LINES = 300;
    public const int MAX_HISTORY = 50;
    public const string COMMAND_OUTPUT_PREFIX = "> ";
    public const string EXCEPTION_KEY = "exception";

    /// <summary>
    /// Guards the creation and the dropping of the shared console, apart from gate, which guards
    /// the contents of one console.
    /// </summary>
    private static readonly object InstanceGate = new();
    /// <summary>
    /// The quoted form is tried first and stops at the next quote, so "a b" "c d" gives two words.
    /// A quote inside a word does not start a stretch: x"a b" splits at the space.
    /// </summary>
    private static readonly Regex Tokenizer = new("\".*?\"|[^\\s]+", RegexOptions.CultureInvariant);
    private static Console? instance;

    /// <summary>
    /// Monitor locks can be entered again by the thread that holds them, so a method inside this
    /// lock may call Log.
    /// </summary>
    private readonly object gate = new();
    private readonly CommandTree m_commands = new();
    private readonly List<string> m_output = [];
    private readonly List<string> m_engynlog = [];
    private readonly List<string> m_engynloge = [];
    private readonly List<string> m_engynloga = [];
    private readonly List<string> m_engynlogw = [];
    private readonly List<string> m_history = [];

    private Console(string folder, DateTime started)
    {
        // The u format does not convert to UTC itself, so the conversion comes first. yyyy-MM-dd
        // HH:mm:ssZ then becomes yyyy_MM_dd_HH_mm_ss, which has no colon, a character Windows
        // refuses in file names.
        string date = started.ToUniversalTime().ToString("u", CultureInfo.InvariantCulture)
            .Replace("-", "_", StringComparison.Ordinal).Replace(" ", "_", StringComparison.Ordinal)
            .Replace(":", "_", StringComparison.Ordinal).Replace("Z", string.Empty, StringComparison.Ordinal);
        _logFilePath = Path.Combine(folder, "Engyn_" + date + ".log");
        _logErrorFilePath = Path.Combine(folder, "Engyn_" + date + "_error.log");
        _logAllFilePath = Path.Combine(folder, "Engyn_" + date + "_all.log");
        _logWarningFilePath = Path.Combine(folder, "Engyn_" + date + "_warning.log");
        RegisterCommands();
    }

    /// <summary>
    /// Static, so the typing mode is shared by everyone who types into the console, whichever
    /// browser sent the line.
    /// </summary>
    public static int CurrentState { get; set; } = STATE_NONE;

    public static string LUA_FILTER_KEY { get; set; } = string.Empty;

    public static Console Instance
    {
        get
        {
            // The first use may come from the request thread or from a log callback; the lock
            // keeps two threads from making two consoles with different log files.
            lock (InstanceGate)
            {
                return instance ??= new Console(Application.PersistentDataPath, DateTime.Now);
            }
        }
    }

    public string _logFilePath { get; }

    public string _logErrorFilePath { get; }

    public string _logAllFilePath { get; }

    public string _logWarningFilePath { get; }

    /// <summary>A console of its own for one folder and start time; the game uses <see cref="Instance"/>.</summary>
    public static Console Create(string folder, DateTime started) => new(folder, started);

    /// <summary>Forgets the running console, so the next run starts a fresh one with new log files.</summary>
    public static void Reset()
    {
        lock (InstanceGate)
        {
            instance = null;
            CurrentState = STATE_NONE;
        }
    }

    public IReadOnlyList<string> OutputLines()
    {
        lock (gate)
        {
            // The caller gets a copy, so it can join the lines after the lock is released while
            // other threads go on logging.
            return m_output.ToList();
        }
    }

    public void Log(string message)
    {
        lock (gate)
        {
            Keep(m_output, string.Format(CultureInfo.CurrentCulture, "{0} : {1}", DateTime.Now, message));
        }
    }

    public void LogCommand(string cmd) => Log(COMMAND_OUTPUT_PREFIX + cmd);

    public static void Run(string command) => Instance.RunLine(command);

    public void RunLine(string command)
    {
        if (string.IsNullOrEmpty(command))
        {
            return;
        }

        // Echoed before the command runs, so the typed line stands above what the handler prints.
        LogCommand(command);
        lock (gate)
        {
            // Newest first, so index 0 is the last typed line. A repeated line is stored again,
            // and the 51st pushes out the oldest.
            m_history.Insert(0, command);
            if (m_history.Count > MAX_HISTORY)
            {
                m_history.RemoveAt(m_history.Count - 1);
            }
        }

        // Runs after gate is released. If a handler worked on another thread while this one held
        // the lock, its first Log would block.
        m_commands.Run(Tokens(command), this);
    }

    public void RegisterCommand(string command, string desc, Action<string[]> callback, bool runOnMainThread)
    {
        if (string.IsNullOrEmpty(command))
        {
            throw new ArgumentException("Command String cannot be empty", nameof(command));
        }

        lock (gate)
        {
            m_commands.Add(new CommandAttribute(command, desc, runOnMainThread, callback));
        }
    }

    public string Complete(string partialCommand) => m_commands.Complete(partialCommand, this);

    /// <summary>
    /// Index 0 is the newest command; a negative index or one past the end gives null instead of an
    /// exception.
    /// </summary>
    public string? PreviousCommand(int index)
    {
        lock (gate)
        {
            return index >= 0 && index < m_history.Count ? m_history[index] : null;
        }
    }

    /// <summary>The log capture, hooked to the engine log while the server runs.</summary>
    public static void LogCallback(string logString, string stackTrace, LogLevel type) => Instance.Capture(logString, stackTrace, type);

    public void Capture(string logString, string stackTrace, LogLevel type)
    {
        string trace = stackTrace;
        // An entry that comes without a trace gets the stack of this call, so the stored text
        // still shows where it was logged from.
        if (trace.Length == 0)
        {
            trace = Environment.StackTrace;
            if (trace.Length == 0)
            {
                Log("No stacktrace string found");
            }
        }

        string kind = KindName(type);
        string formatted = "<span class='" + kind + "'>" + logString + "\n" + trace + "</span>";
        // An Info entry is stored as its bare message, while the other levels are stored with the
        // trace inside a span whose class is the level's name, such as Warning.
        string line = string.Format(CultureInfo.CurrentCulture, "\n{0} : {1}\n", DateTime.Now, type == LogLevel.Info ? logString : formatted);
        // The files are written under the same lock as the lists, so both hold the entries in the
        // same order.
        lock (gate)
        {
            Keep(m_engynloga, line);
            Append(_logAllFilePath, line);
            switch (type)
            {
                // Three levels share the error list and file. An entry of any level has already
                // gone to the list and file for all entries above.
                case LogLevel.Error or LogLevel.Assert or LogLevel.Exception:
                    Keep(m_engynloge, line);
                    Append(_logErrorFilePath, line);
                    break;
                case LogLevel.Info:
                    Keep(m_engynlog, line);
                    Append(_logFilePath, line);
                    break;
                case LogLevel.Warning:
                    Keep(m_engynlogw, line);
                    Append(_logWarningFilePath, line);
                    break;
            }
        }

        string all = logString + trace;
        // An entry reaches the output for one of three reasons: the filter text occurs in its
        // message or trace, the tail mode is on, or the word exception occurs in it in lower case.
        // An empty filter is skipped, as it would match everything.
        if ((LUA_FILTER_KEY.Length > 0 && all.Contains(LUA_FILTER_KEY, StringComparison.Ordinal)) || CurrentState == STATE_TAIL
            || all.Contains(EXCEPTION_KEY, StringComparison.Ordinal))
        {
            Log(formatted);
        }
    }

    // Route handlers -------------------------------------------------------------------------

    [Route("^/console/out$")]
    public static void Output(RequestContext request) => request.Response.WriteString(string.Join("\n", Instance.OutputLines()), "text/plain");

    [Route("^/console/run$", "POST")]
    public static void RunRoute(RequestContext request)
    {
        string command = Uri.UnescapeDataString(request.Request.QueryString["command"] ?? string.Empty);
        if (command.Length > 0)
        {
            Run(command);
        }

        // The answer carries no text; what the command printed is in m_output and is fetched
        // through the out route.
        request.Response.WriteString(null);
    }

    [Route("^/console/commandHistory$")]
    public static void History(RequestContext request)
    {
        // A missing or non-numeric index throws here, and HandleRequest turns that into a 500
        // answer.
        int index = int.Parse(request.Request.QueryString["index"] ?? string.Empty, CultureInfo.InvariantCulture);
        request.Response.WriteString(Instance.PreviousCommand(index), "text/plain");
    }

    [Route("^/console/complete$", "POST")]
    public static void CompleteRoute(RequestContext request)
    {
        if (request.Request.QueryString["command"] is { } command)
        {
            request.Response.WriteString(Instance.Complete(command), "text/plain");
        }
    }

    /// <summary>
    /// Inside a mode the whole line becomes one argument of the command that owns the mode, so a
    /// typed exit in tail mode gives log, exit. Outside a mode the line is split into words and the
    /// quotes are removed.
    /// </summary>
    private static string[] Tokens(string command) => CurrentState switch
    {
        STATE_TAIL => ["log", command.Replace("log ", string.Empty, StringComparison.Ordinal)],
        STATE_LUA => ["lua", command.Replace("lua ", string.Empty, StringComparison.Ordinal)],
        STATE_LUA_MAIN => ["luam", command.Replace("lua ", string.Empty, StringComparison.Ordinal)],
        _ => TokenPattern().Matches(command).Select(m => m.Value.Replace("\"", string.Empty, StringComparison.Ordinal)).ToArray(),
    };

    private static string KindName(LogLevel type) => type switch
    {
        LogLevel.Info => "Log",
        _ => type.ToString(),
    };

    /// <summary>
    /// The caller must hold gate. One line is added and at most one removed, so a list never stays
    /// above MAX_LINES.
    /// </summary>
    private static void Keep(List<string> list, string line)
    {
        list.Add(line);
        if (list.Count > MAX_LINES)
        {
            list.RemoveAt(0);
        }
    }

    private void Append(string path, string line)
    {
        try
        {
            File.AppendAllText(path, line, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Written to the output and not to the engine log, which would come back through
            // Capture, fail on the same file and start over. Called with gate held, as Keep
            // requires.
            Keep(m_output, "cannot write the log file " + path + ": " + e.Message);
        }
    }

    private static Regex TokenPattern() => Tokenizer;
}
