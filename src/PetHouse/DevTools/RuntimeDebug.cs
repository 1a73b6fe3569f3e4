using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Logging;
using PetHouse.Framework;

namespace PetHouse.DevTools;

/// <summary>
/// A hidden switch: tapping a fixed sequence of screen zones (corners and edge midpoints) flips it
/// and tells its owner. Nothing is drawn; it only writes log lines.
/// </summary>
public sealed class RuntimeDebug : Behaviour
{
    /// <summary>Zone radius as a fraction of the screen width.</summary>
    public float areaRatio = 0.2f;

    public CommandPosEnum[] CommandPositions = Array.Empty<CommandPosEnum>();

    public int areaInPixel;

    public int currentInx;

    public bool IsSomethingEnabled;

    public event Action<bool>? OnEnableStateChanged;

    /// <summary>Makes a switch on its own object; nothing stops two switches of the same name.</summary>
    public static RuntimeDebug CreateRuntimeCommand(string cmdName, CommandPosEnum[] cmds, Action<bool>? onEnableStateChanged)
    {
        var holder = new SceneObject(cmdName);
        RuntimeDebug debug = holder.AddComponent<RuntimeDebug>();
        debug.CommandPositions = cmds ?? Array.Empty<CommandPosEnum>();
        if (onEnableStateChanged is not null)
        {
            debug.OnEnableStateChanged += onEnableStateChanged;
        }

        return debug;
    }

    public void SetOnEnableStateChangedCallback(Action<bool> callback) => OnEnableStateChanged += callback;

    /// <summary>The anchor of a zone in screen pixels (origin bottom-left); null for a value outside the eight zones.</summary>
    public static Vector2? AnchorOf(CommandPosEnum zone, int width, int height) => zone switch
    {
        CommandPosEnum.LeftTop => new Vector2(0, height),
        CommandPosEnum.Top => new Vector2(width / 2f, height),
        CommandPosEnum.RightTop => new Vector2(width, height),
        CommandPosEnum.Right => new Vector2(width, height / 2f),
        CommandPosEnum.RightBottom => new Vector2(width, 0),
        CommandPosEnum.Bottom => new Vector2(width / 2f, 0),
        CommandPosEnum.LeftBottom => new Vector2(0, 0),
        CommandPosEnum.Left => new Vector2(0, height / 2f),
        _ => null,
    };

    protected override void Start()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        areaInPixel = (int)(areaRatio * Screen.Width);
    }

    protected override void Update()
    {
        if (CommandPositions.Length == 0)
        {
            return;
        }

        // The flip lands one frame after the last tap, before that frame's own tap is looked at.
        if (currentInx >= CommandPositions.Length)
        {
            currentInx = 0;
            IsSomethingEnabled = !IsSomethingEnabled;
            try
            {
                OnEnableStateChanged?.Invoke(IsSomethingEnabled);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }

            Log.Warning("Succeed: " + SceneObject.Name + "enabled " + (IsSomethingEnabled ? "True" : "False"));
        }

        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        CommandPosEnum zone = CommandPositions[currentInx];
        if (Hits(zone, new Vector2(Input.MousePosition.X, Input.MousePosition.Y)))
        {
            Log.Info("Passed: " + SceneObject.Name + "     " + zone + "    <----" + currentInx);
            currentInx++;
        }
        else
        {
            currentInx = 0;
        }
    }

    private bool Hits(CommandPosEnum zone, Vector2 pointer)
    {
        Vector2? anchor = AnchorOf(zone, Screen.Width, Screen.Height);
        return anchor is { } a && Vector2.Distance(pointer, a) <= areaInPixel;
    }
}
