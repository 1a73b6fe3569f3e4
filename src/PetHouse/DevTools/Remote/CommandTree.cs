/*
 * Stores console commands by their words and finds them again from typed input. Add walks down the
 * tree word by word, creating missing nodes, and leaves the command on the last one. Run walks the
 * same way and passes the remaining tokens to the handler, while Complete extends a partly typed
 * line. Words are stored in lower case.
 */
namespace PetHouse.DevTools.Remote;

/// <summary>One console command: its words, help text, whether it needs the main thread, and its handler.</summary>
public sealed class CommandAttribute
{
    public CommandAttribute(string cmd, string help, bool runOnMainThread, Action<string[]> callback)
    {
        m_command = cmd;
        m_help = help;
        m_runOnMainThread = runOnMainThread;
        m_callback = callback;
    }

    public string m_command { get; }

    public string m_help { get; }

    public bool m_runOnMainThread { get; }

    public Action<string[]> m_callback { get; }
}

/// <summary>The command words as a tree: each node may end a command and holds the words that can follow.</summary>
public sealed class CommandTree
{
    private readonly SortedDictionary<string, CommandTree> m_subcommands = new(StringComparer.Ordinal);

    /// <summary>
    /// Null on a node that is only a prefix, such as "log" when just "log clear" was added.
    /// </summary>
    public CommandAttribute? m_command { get; private set; }

    public void Add(CommandAttribute command)
    {
        CommandTree node = this;
        // Repeated spaces yield no empty words. Adding the same words twice replaces the earlier
        // command, and an empty command text lands on the root.
        foreach (string word in command.m_command.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!node.m_subcommands.TryGetValue(word, out CommandTree? child))
            {
                child = new CommandTree();
                node.m_subcommands[word] = child;
            }

            node = child;
        }

        node.m_command = command;
    }

    public IEnumerable<CommandAttribute> All()
    {
        if (m_command is { m_command.Length: > 0 })
        {
            yield return m_command;
        }

        // Children come after the node's own command, in ordinal order of their words. The walk is
        // lazy, so adding a command while it is under way can make the enumeration throw.
        foreach (CommandTree child in m_subcommands.Values)
        {
            foreach (CommandAttribute c in child.All())
            {
                yield return c;
            }
        }
    }

    /// <summary>Walks the words it knows and runs the command it reaches with the rest as arguments.</summary>
    public void Run(string[] tokens, Console console)
    {
        CommandTree node = this;
        int i = 0;
        // The longest known path wins, with no stepping back: if "log" and "log clear all" exist,
        // "log clear" is not found rather than run as "log" with an argument. With "log" alone,
        // "log Clear" runs it with "Clear", in its typed case.
        while (i < tokens.Length && node.m_subcommands.TryGetValue(tokens[i].ToLowerInvariant(), out CommandTree? child))
        {
            node = child;
            i++;
        }

        if (node.m_command is not { } command)
        {
            console.Log("command not found");
            return;
        }

        string[] args = tokens[i..];
        if (command.m_runOnMainThread)
        {
            ConsoleServer.Invoke(() => command.m_callback(args));
        }
        else
        {
            command.m_callback(args);
        }
    }

    public string Complete(string partialCommand, Console console)
    {
        string[] tokens = partialCommand.Split(' ');
        return Complete(tokens, 0, string.Empty, console);
    }

    private string Complete(string[] tokens, int index, string result, Console console)
    {
        if (index >= tokens.Length)
        {
            // Here the words have all matched. A complete command is returned as it is; a mere
            // prefix prints the words that can follow and returns with a space, ready for the next
            // one.
            if (m_command is not null)
            {
                return result;
            }

            console.LogCommand(result);
            foreach (string word in m_subcommands.Keys)
            {
                console.Log(result + " " + word);
            }

            return result + " ";
        }

        string token = tokens[index];
        if (index == tokens.Length - 1)
        {
            if (m_subcommands.TryGetValue(token, out CommandTree? exact))
            {
                return exact.Complete(tokens, index + 1, result + token, console);
            }

            // A trailing space makes the last token empty, and every word starts with the empty
            // string, so "log " offers all that can follow "log".
            List<string> matches = m_subcommands.Keys.Where(w => w.StartsWith(token, StringComparison.Ordinal)).ToList();
            if (matches.Count == 1)
            {
                return result + matches[0] + " ";
            }

            if (matches.Count > 1)
            {
                console.LogCommand(result + token);
                foreach (string word in matches)
                {
                    console.Log(result + word);
                }
            }

            return result + token;
        }

        return m_subcommands.TryGetValue(token, out CommandTree? next) ? next.Complete(tokens, index + 1, result + token + " ", console) : result;
    }
}
