/*
 * Runs one wait on a scene object made for it. Create adds the component and calls Do, which
 * stores the callback and starts the matching routine; both routines end in Finish, which calls
 * back and destroys the object. The callback field is shared, so a second Do replaces the callback
 * of a wait still running.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace PetHouse.Content.Bundles;

/// <summary>Waits on its own object, kept across scene loads, for an operation or a routine, then calls back and goes away.</summary>
public sealed class CoroutineExecutor : Behaviour
{
    public Action? DoneCallback;

    public static CoroutineExecutor Create(AsyncOperation? operation, Action? callback)
    {
        CoroutineExecutor executor = new SceneObject(nameof(CoroutineExecutor)).AddComponent<CoroutineExecutor>();
        executor.Do(operation, callback);
        return executor;
    }

    public static CoroutineExecutor Create(IEnumerator? routine, Action? callback)
    {
        CoroutineExecutor executor = new SceneObject(nameof(CoroutineExecutor)).AddComponent<CoroutineExecutor>();
        executor.Do(routine, callback);
        return executor;
    }

    public void Do(AsyncOperation? operation, Action? callback)
    {
        DoneCallback = callback;
        StartRoutine(WaitFor(operation));
    }

    public void Do(IEnumerator? routine, Action? callback)
    {
        DoneCallback = callback;
        StartRoutine(Run(routine));
    }

    protected override void Start() => SceneObject.KeepAcrossLoads(SceneObject);

    private IEnumerator WaitFor(AsyncOperation? operation)
    {
        // A null operation fails this pattern, so the callback then runs without waiting a frame.
        while (operation is { IsDone: false })
        {
            yield return null;
        }

        Finish();
    }

    private IEnumerator Run(IEnumerator? routine)
    {
        if (routine is not null)
        {
            yield return routine;
        }

        Finish();
    }

    private void Finish()
    {
        // The callback comes before Destroy, so it runs while this object still exists.
        DoneCallback?.Invoke();
        Destroy(SceneObject);
    }
}
