using Engine.Core;
using Engine.Hosting;

namespace KRLibraryEngynUGUI;

/// <summary>Press, click and release callbacks of a world object with a 3D collider, fed by the scene's <see cref="ColliderEventChecker"/>.</summary>
public class ColliderEventTriggerListener : Behaviour
{
    public const string CheckerName = "Checker";

    private static ColliderEventChecker? mChecker;

    static ColliderEventTriggerListener() => StaticState.Register(static () => mChecker = null);

    public event Action<SceneObject>? OnClick;
    public event Action<SceneObject>? OnDown;
#pragma warning disable CS0067 // offered to subscribers; the checker raises none of them
    public event Action<SceneObject>? OnEnter;
    public event Action<SceneObject>? OnExit;
    public event Action<SceneObject>? OnDragging;
#pragma warning restore CS0067
    public event Action<SceneObject>? OnUp;

    public static ColliderEventTriggerListener Get(SceneObject go)
    {
        InitChecker();
        return go.GetComponent<ColliderEventTriggerListener>() ?? go.AddComponent<ColliderEventTriggerListener>();
    }

    /// <summary>Finds or makes the scene's checker; it is not kept across loads, so each scene gets its own.</summary>
    public static void InitChecker()
    {
        if (mChecker != null)
        {
            return;
        }

        mChecker = SceneObject.FindObjectOfType<ColliderEventChecker>(includeInactive: true)
            ?? new SceneObject(CheckerName).AddComponent<ColliderEventChecker>();
    }

    public void FixedOnMouseUpAsButton() => OnClick?.Invoke(SceneObject);

    public void FixedOnMouseDown() => OnDown?.Invoke(SceneObject);

    public void FixedOnMouseUp() => OnUp?.Invoke(SceneObject);
}
