using Engine.Core;
using Engine.Logging;
using PetHouse.DevTools.Remote;
using PetHouse.Framework;

namespace PetHouse.DevTools;

/// <summary>
/// Sets up the developer tools once per run: the console's hidden switch (which starts and stops the
/// remote console), the in-game console and the on-screen log window. They outlive the scene.
/// </summary>
public sealed class DevToolsLauncher : Behaviour
{
    public const string ConsoleSwitchName = "ConsoleServerSwitcher";

    /// <summary>The console switch's tap sequence: bottom, top left, bottom, top right, left.</summary>
    public static readonly CommandPosEnum[] ConsoleSequence =
        [CommandPosEnum.Bottom, CommandPosEnum.LeftTop, CommandPosEnum.Bottom, CommandPosEnum.RightTop, CommandPosEnum.Left];

    protected override void Start()
    {
        if (SceneObject.Find(ConsoleSwitchName) is null)
        {
            RuntimeDebug.CreateRuntimeCommand(ConsoleSwitchName, ConsoleSequence, SwitchConsole);
        }

        Daddy.EnsureConsole();
        if (SceneObject.FindObjectOfType<ConsoleLogWindow>() is null)
        {
            new SceneObject(ConsoleLogWindow.ObjectName).AddComponent<ConsoleLogWindow>();
        }
    }

    /// <summary>What the console switch does: logger and remote console on (its token shown in the log window), or both off.</summary>
    public static void SwitchConsole(bool on)
    {
        if (on)
        {
            Log.Enabled = true;
            Daddy.OpenOnErrors = true;
            ConsoleServer.Instance.StartServer(ConsoleServer.DefaultPort, true);

            // The page's address carries the token; the developer reads it off the log window.
            SceneObject.FindObjectOfType<ConsoleLogWindow>()?.SetVisible(true);

            // The in-game console's buttons lead to the developer tools.
            Daddy.EnsureConsole().isOpen = true;
        }
        else
        {
            Log.Enabled = false;
            Daddy.OpenOnErrors = false;
            ConsoleServer.Current?.Stop();
        }
    }
}
