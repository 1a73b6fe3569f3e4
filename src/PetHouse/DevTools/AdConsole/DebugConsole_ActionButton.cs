using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace PetHouse.DevTools.AdConsole;

/// <summary>The hidden button: counts presses inside it in a row; a press anywhere else starts the count again.</summary>
public sealed class DebugConsole_ActionButton : Behaviour
{
    public RectTransform? rect_transform;

    private readonly Vector3[] corners = new Vector3[4];

    static DebugConsole_ActionButton() => StaticState.Register(static () => actions_couted = 0);

    public static int actions_couted { get; set; }

    public static void Reset() => actions_couted = 0;

    protected override void Awake()
    {
        rect_transform = GetComponent<RectTransform>();
        actions_couted = 0;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || rect_transform == null)
        {
            return;
        }

        // Screen-space canvas: the corners are screen pixels, bottom-left first.
        rect_transform.GetWorldCorners(corners);
        Vector3 p = Input.MousePosition;
        bool inside = p.X > corners[0].X && p.X < corners[2].X && p.Y > corners[0].Y && p.Y < corners[2].Y;
        actions_couted = inside ? actions_couted + 1 : 0;
    }
}
