using System.Text.RegularExpressions;

namespace PetHouse.DevTools.Remote;

/// <summary>
/// One route of the console: a path expression (case-insensitive), a method expression that must
/// occur in the request's method, and whether the handler needs the game's main thread. Routes that
/// change anything take POST only, so a link or an image tag on another page cannot trigger them.
/// </summary>
public sealed class ConsoleRoute
{
    private const RegexOptions PathOptions = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;

    public ConsoleRoute(string route, string methods, bool runOnMainThread, Action<RequestContext> callback)
    {
        Path = new Regex(route, PathOptions);
        Methods = new Regex(methods, RegexOptions.CultureInvariant);
        RunOnMainThread = runOnMainThread;
        Handler = callback;
    }

    public Regex Path { get; }

    public Regex Methods { get; }

    public bool RunOnMainThread { get; }

    public Action<RequestContext> Handler { get; }

    /// <summary>The routes in the order they are tried.</summary>
    public static IReadOnlyList<ConsoleRoute> All { get; } = Build();

    private static List<ConsoleRoute> Build()
    {
        const string Read = "(GET|HEAD)";
        string extensions = "(" + string.Join("|", ConsoleServer.fileTypes.Keys) + ")";
        return
        [
            new("^/console/out$", Read, false, Console.Output),
            new("^/upload$", "POST", true, ConsoleFiles.Upload),
            new("^/console/run$", "POST", false, Console.RunRoute),
            new("^/console/commandHistory$", Read, false, Console.History),
            new("^/console/complete$", "POST", false, Console.CompleteRoute),
            new("^/download/", Read, false, r => ConsoleFiles.FileHandler(r, true)),
            new("^/(.*\\." + extensions + ")$", Read, false, r => ConsoleFiles.FileHandler(r, false)),
        ];
    }
}
