using System.Globalization;
using System.Net;

namespace Host;

/// <summary>The host's settings: command-line options first, then PETHOUSE_* environment variables, then defaults.</summary>
public sealed record HostOptions
{
    public int Port { get; init; } = 5080;

    /// <summary>The address the page is served on; loopback unless told otherwise.</summary>
    public string Bind { get; init; } = "127.0.0.1";

    /// <summary>The progress and caches; the user's data folder by default, so it does not follow the folder the host starts from.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    public string Channel { get; init; } = "GOOGLE_PLAY";

    public bool Headless { get; init; }

    /// <summary>Headless run length; 0 runs until stopped.</summary>
    public double Seconds { get; init; }

    /// <summary>Port of the in-process stand-in servers; 0 starts none (the game then talks to whatever its settings name).</summary>
    public int ServersPort { get; init; } = 5090;

    /// <summary>The scene to start in instead of the launch scene (a developer's way into scenes no game entry opens).</summary>
    public string? StartScene { get; init; }

    /// <summary>Pages that may watch and play at once; the next one is refused until one closes.</summary>
    public int MaxPages { get; init; } = FrameHub.DefaultMaxClients;

    /// <summary>How long a page may take to accept one message, or leave the host's ping unanswered, before its socket is dropped.</summary>
    public TimeSpan PageSendLimit { get; init; } = FrameHub.Client.DefaultSendLimit;

    public int ScreenWidth { get; init; } = 1280;

    /// <summary>
    /// For browser tests only (PETHOUSE_PAGE_PROBE=1): the page reports what it drew, with the
    /// textures' names, and may ask the engine to hold its frames back for a moment.
    /// </summary>
    public bool PageProbe { get; init; }

    public int ScreenHeight { get; init; } = 720;

    public static HostOptions Parse(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var options = new HostOptions();
        options = options with
        {
            Port = ParsePort(environment("PETHOUSE_PORT"), "PETHOUSE_PORT", options.Port),
            Bind = environment("PETHOUSE_BIND") ?? options.Bind,
            DataFolder = environment("PETHOUSE_DATA") is { Length: > 0 } data ? Path.GetFullPath(data) : options.DataFolder,
            Channel = environment("PETHOUSE_CHANNEL") ?? options.Channel,
            ServersPort = ParsePort(environment("PETHOUSE_SERVERS_PORT"), "PETHOUSE_SERVERS_PORT", options.ServersPort),
            PageProbe = environment("PETHOUSE_PAGE_PROBE") == "1",
        };

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            options = arg switch
            {
                "--port" => options with { Port = ParsePort(Next() ?? string.Empty, arg, options.Port) },
                "--bind" => options with { Bind = Next() ?? options.Bind },
                "--data" => options with { DataFolder = Path.GetFullPath(Next() ?? options.DataFolder) },
                "--channel" => options with { Channel = Next() ?? options.Channel },
                "--headless" => options with { Headless = true },
                "--scene" => options with { StartScene = Next() is { Length: > 0 } scene ? scene : throw new ArgumentException("--scene needs a scene name") },
                "--servers-port" => options with { ServersPort = ParsePort(Next() ?? string.Empty, arg, options.ServersPort) },
                "--seconds" => options with { Seconds = double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : 0 },
                _ => throw new ArgumentException($"unknown option '{arg}'"),
            };
        }

        return options;
    }

    /// <summary>A port number 0-65535; anything else is an error naming where it came from.</summary>
    private static int ParsePort(string? text, string source, int fallback)
    {
        if (text is null)
        {
            return fallback;
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= IPEndPoint.MaxPort
            ? port
            : throw new ArgumentException($"{source} needs a port number from 0 to {IPEndPoint.MaxPort}, not '{text}'");
    }

    /// <summary>$XDG_DATA_HOME/PetHouse, else ~/.local/share/PetHouse (the platform's local application data elsewhere).</summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? Path.GetFullPath("data") : Path.Combine(root, "PetHouse");
    }

}
