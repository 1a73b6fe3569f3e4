using Engine.Core;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// An event with two kinds of listeners: persistent ones from scene data (kept by
/// <see cref="RemoveAllListeners"/>) and ones added at run time.
/// </summary>
[Serializable]
public class UiEvent
{
    private readonly List<PersistentCall> persistent = new();
    private readonly List<Action> runtime = new();

    public int PersistentListenerCount => persistent.Count;

    public int RuntimeListenerCount => runtime.Count;

    public void AddListener(Action listener) => runtime.Add(listener);

    public void RemoveListener(Action listener) => runtime.Remove(listener);

    /// <summary>Removes the run-time listeners only; the scene-data ones stay.</summary>
    public void RemoveAllListeners() => runtime.Clear();

    public void AddPersistentListener(Component target, string method, object? argument = null) => persistent.Add(new PersistentCall(target, method, argument));

    public void RemovePersistentListeners() => persistent.Clear();

    public void Invoke()
    {
        foreach (PersistentCall call in persistent.ToArray())
        {
            call.Invoke(null);
        }

        foreach (Action listener in runtime.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
