/*
 * Handles the console's built-in commands and registers them in one place. A handler gets the
 * words typed after its command and answers by adding lines to m_output, which the page reads; it
 * returns nothing itself. The log and Lua handlers also set CurrentState, after which Tokens sends
 * the typed lines back to the same handler until the word exit arrives. The file commands search a
 * folder by part of a path and print a link that the download route in ConsoleFiles answers.
 */
using System.Globalization;
using System.Text;
using Engine.Device;
using Engine.Storage;

namespace PetHouse.DevTools.Remote;

/// <summary>The console's own commands.</summary>
public sealed partial class Console
{
    private const string HelpLink = "README.md, section on the developer consoles";

    /// <summary>
    /// Called at the end of the constructor. The last argument tells whether a handler needs the
    /// game's main thread: the commands for preferences, Lua and files ask for it, while clear,
    /// help and the log commands work on the console's own state and do not.
    /// </summary>
    private void RegisterCommands()
    {
        RegisterCommand("clear", "clears console output", _ => Clear(), false);
        RegisterCommand("lp", "prints the stored preference of a key", ListPreference, true);
        RegisterCommand("as", "stores a text preference: key value", AddPreference, true);
        RegisterCommand("cp", "deletes every stored preference", _ => ClearPreferences(), true);
        RegisterCommand("help", "prints commands", _ => Help(), false);
        RegisterCommand("log", "print engyn log with line n, with '-f' to enter log auto-print mode", LogCommandWords, false);
        RegisterCommand("loge", "print engyn error log with line n", a => ListLog(m_engynloge, a), false);
        RegisterCommand("logw", "print engyn warning log with line n", a => ListLog(m_engynlogw, a), false);
        RegisterCommand("loga", "print engyn all log with line n", a => ListLog(m_engynloga, a), false);
        RegisterCommand("lua", "enter lua state", a => Lua(a, false), true);
        RegisterCommand("luam", "enter lua main state", a => Lua(a, true), true);
        RegisterCommand("sdirs", "print all files in streaming assets directory, parameters could be ignored folders, split with space", a => ListFiles(Application.StreamingAssetsPath, a), true);
        RegisterCommand("tdirs", "print all files in temporary assets directory, parameters could be ignored folders, split with space", a => ListFiles(Application.TemporaryCachePath, a), true);
        RegisterCommand("pdirs", "print all files in persistent directory, parameters could be ignored folders, split with space", a => ListFiles(Application.PersistentDataPath, a), true);
        RegisterCommand("gettfile", "get file from temporary directory", a => FileLink(Application.TemporaryCachePath, a), true);
        RegisterCommand("getpfile", "get file from persistent directory", a => FileLink(Application.PersistentDataPath, a), true);
        RegisterCommand("getsfile", "get file from Streaming directory, the file would be copied into persistent path first", StreamingFileLink, true);
    }

    /// <summary>
    /// Empties the lists in memory; the log files keep their text, and the typed history and the
    /// typing mode stay as they are.
    /// </summary>
    private void Clear()
    {
        lock (gate)
        {
            m_output.Clear();
            m_engynlog.Clear();
            m_engynloge.Clear();
            m_engynloga.Clear();
            m_engynlogw.Clear();
        }
    }

    private void ListPreference(string[] args)
    {
        if (args.Length == 0)
        {
            Log("    need a key for inspecting");
            return;
        }

        // HasKey is asked first, so a missing key is told apart from a key stored with an empty
        // text.
        Log(Preferences.HasKey(args[0]) ? "    " + args[0] + " = " + Preferences.GetString(args[0]) : "    has not a key: " + args[0]);
    }

    private void AddPreference(string[] args)
    {
        if (args.Length < 2)
        {
            Log("    need a key & value for inspecting");
            return;
        }

        // The value is the second word alone, so a text with spaces needs quotes: as name "big
        // cat" stores big cat, because Tokens keeps a quoted stretch together. An existing key is
        // overwritten.
        Preferences.SetString(args[0], args[1]);
        Preferences.Save();
        Log("    added " + args[0] + " = " + args[1]);
    }

    private void ClearPreferences()
    {
        Preferences.DeleteAll();
        Preferences.Save();
        Log("    Deleted All");
    }

    private void Help()
    {
        var text = new StringBuilder("<span class='Help'>Commands:");
        List<CommandAttribute> commands;
        lock (gate)
        {
            // The sorted copy is made under the lock, so a command registered meanwhile by another
            // thread cannot disturb the loop below. Ordinal order puts upper-case names before
            // lower-case ones.
            commands = m_commands.All().OrderBy(c => c.m_command, StringComparer.Ordinal).ToList();
        }

        foreach (CommandAttribute c in commands)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n{c.m_command} : {c.m_help}");
        }

        text.Append("\n More details refer to  </span>").Append(HelpLink);
        Log(text.ToString());
    }

    private void LogCommandWords(string[] args)
    {
        // In tail mode Tokens passes the rest of the line as one word with its spaces, so they are
        // trimmed before the comparison.
        string first = args.Length > 0 ? args[0].Trim() : string.Empty;
        if (first == "-f")
        {
            // From here on Capture copies new engine log entries to the output, and Tokens puts
            // log in front of every typed line. A typed exit therefore arrives here as log exit
            // and ends the mode.
            CurrentState = STATE_TAIL;
            Log(">>>>>>> LOG <<<<<<<");
        }
        else if (first == "exit")
        {
            CurrentState = STATE_NONE;
            Log(">>>>>>> LOG EXIT <<<<<<<");
        }
        else
        {
            ListLog(m_engynlog, args);
        }
    }

    private void ListLog(List<string> list, string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 20;
        // One lock around the whole loop keeps the copied lines together, with nothing from
        // another thread in between. Keep caps the output at MAX_LINES, so copying a long list
        // pushes earlier output away.
        lock (gate)
        {
            if (n > MAX_LINES)
            {
                Keep(m_output, string.Format(CultureInfo.InvariantCulture, "Only support {0} lines log, wanna more please download log", MAX_LINES));
            }

            foreach (string line in list.ToList())
            {
                Keep(m_output, line);
            }
        }
    }

    private void Lua(string[] args, bool main)
    {
        try
        {
            // The executors are looked up before CurrentState changes, so a refused command leaves
            // the typing mode as it was.
            if (ConsoleServer.CustomAction(Res.LUA_ENTER_KEY) is null)
            {
                Log("Lua callback not registered");
                return;
            }

            if (ConsoleServer.CustomAction(Res.LUA_MAIN_ENTER_KEY) is null)
            {
                Log("Lua main callback not registered");
                return;
            }

            Func<string, string> run = ConsoleServer.CustomAction(main ? Res.LUA_MAIN_ENTER_KEY : Res.LUA_ENTER_KEY)!;
            // The mode is entered even when code follows on the same line: lua x=1 runs x=1 and
            // also makes the next typed lines go to Lua.
            CurrentState = main ? STATE_LUA_MAIN : STATE_LUA;
            // In a Lua mode the line comes as a single element and the join leaves it unchanged.
            // In the plain mode it comes split at white space and without quotes, and is put
            // together again with single spaces.
            string argument = string.Join(" ", args);
            if (argument.Length == 0)
            {
                Log(main ? ">>>>> lua main <<<<<" : ">>>>> lua <<<<<");
                run(Res.LUA_GLOBAL);
            }
            else if (argument.Equals("exit", StringComparison.OrdinalIgnoreCase))
            {
                CurrentState = STATE_NONE;
                Log(main ? ">>>>> exit lua main <<<<<" : ">>>>> exit lua <<<<<");
            }
            else
            {
                Log("DOString: " + argument);
                run(argument);
            }
        }
        catch (Exception e)
        {
            // An exception from the executor ends as a line in the output instead of reaching the
            // caller. CurrentState is not reset, so the mode entered above stays on.
            Log(e.Message + "\n" + e.StackTrace);
        }
    }

    private void ListFiles(string folder, string[] ignored)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        // Empty words are dropped because every path contains the empty string, and one such word
        // would hide all files. The words are matched without regard to case anywhere in the full
        // path, so lua also skips files inside a folder named Lua.
        string[] skip = ignored.Where(a => a.Length > 0).Select(a => a.ToLowerInvariant()).ToArray();
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string lower = file.ToLowerInvariant();
            if (file.EndsWith(".meta", StringComparison.Ordinal) || skip.Any(s => lower.Contains(s, StringComparison.Ordinal)))
            {
                continue;
            }

            // A file of 1536 bytes gives 1.50, padded to ten characters as ------1.50, so the
            // sizes line up in the output.
            string kb = (new FileInfo(file).Length / 1024.0).ToString("F2", CultureInfo.InvariantCulture).PadLeft(10, '-');
            Log(kb + "KB - " + file);
        }
    }

    private void FileLink(string folder, string[] args)
    {
        if (args.Length == 0)
        {
            Log("A file path should be given!");
            return;
        }

        if (FindFile(folder, args[0]) is { } file)
        {
            // The download route tries fileRoot first and the cache folder after it, which is how
            // a file of the temporary folder can be served by its relative path alone. When
            // nothing was found, no line is printed.
            Log(LinkTo(Path.GetRelativePath(folder, file)));
        }
    }

    // The copy keeps the file's path relative to the streaming folder, so the printed link serves it.
    private void StreamingFileLink(string[] args)
    {
        if (args.Length == 0)
        {
            Log("A file path should be given!");
            return;
        }

        string folder = Application.StreamingAssetsPath;
        if (FindFile(folder, args[0]) is not { } file)
        {
            return;
        }

        // Inside refuses back-slashes, so the separators Windows uses must be turned round before
        // the call below.
        string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
        if (ConsoleFiles.Inside(Application.PersistentDataPath, relative) is not { } target)
        {
            return;
        }

        // File.Copy does not create folders, so the ones in the relative path are made first.
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Overwriting lets the command be repeated to refresh an earlier copy.
        File.Copy(file, target, true);
        Log(LinkTo(relative));
    }

    /// <summary>
    /// Returns the first file whose full path contains the given part, ignoring case, or null when
    /// the folder or a match is missing. The order is that of the file system, so a short part that
    /// fits several files may pick another one than expected; a longer part narrows it.
    /// </summary>
    private static string? FindFile(string folder, string part)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        string wanted = part.ToLowerInvariant();
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .FirstOrDefault(f => !f.EndsWith(".meta", StringComparison.Ordinal) && f.ToLowerInvariant().Contains(wanted, StringComparison.Ordinal));
    }

    private static string LinkTo(string relative)
    {
        // Current does not create a server. Without one the link carries DefaultPort, and without
        // a token it has no query.
        ConsoleServer? server = ConsoleServer.Current;
        string link = string.Format(CultureInfo.InvariantCulture, "-> http://{0}:{1}/download/{2}", ConsoleServer.IP, server?.Port ?? ConsoleServer.DefaultPort, relative.Replace('\\', '/'));
        return ConsoleServer.Token is { } t ? link + "?" + ConsoleServer.TokenName + "=" + t : link;
    }
}
