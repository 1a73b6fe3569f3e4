using Engine.Core;
using Engine.Logging;
using PetHouse.DevTools.Remote;
using PetHouse.Framework;

namespace PetHouse.DevTools;

/// <summary>
/// What the console's hidden switch does, for the container launchers that make the switch. Nothing
/// here runs at start-up: the in-game console and the log window come only from a developer's switch.
/// </summary>
public static class DevToolsLauncher
{
    public const string ConsoleSwitchName = "ConsoleServerSwitcher";

    /// <summary>The console command that calls the in-game console up.</summary>
    public const string InGameConsoleCommand = "daddy";

    /// <summary>The console switch's tap sequence: bottom, top left, bottom, top right, left.</summary>
    public static readonly CommandPosEnum[] ConsoleSequence =
        [CommandPosEnum.Bottom, CommandPosEnum.LeftTop, CommandPosEnum.Bottom, CommandPosEnum.RightTop, CommandPosEnum.Left];

    /// <summary>What the console switch does: logger and remote console on (its token shown in the log window), or both off.</summary>
    public static void SwitchConsole(bool on)
    {
        if (on)
        {
            Log.Enabled = true;
            Daddy.OpenOnErrors = true;
            ConsoleLogWindow? window = SceneObject.FindObjectOfType<ConsoleLogWindow>();
            ConsoleServer.Instance.StartServer(ConsoleServer.DefaultPort, true);
            Remote.Console.Instance.RegisterCommand(InGameConsoleCommand, "opens the in-game console", _ => Daddy.EnsureConsole().isOpen = true, true);

            // The page's address carries the token; the developer reads it off the log window, which
            // comes with the first switch on and so missed the line the server just logged.
            if (window is null)
            {
                window = new SceneObject(ConsoleLogWindow.ObjectName).AddComponent<ConsoleLogWindow>();
                if (ConsoleServer.Current is { } server)
                {
                    window.Capture("Console page: " + server.PageAddress, LogLevel.Warning);
                }
            }

            window.SetVisible(true);
        }
        else
        {
            Log.Enabled = false;
            Daddy.OpenOnErrors = false;
            ConsoleServer.Current?.Stop();
        }
    }
}
