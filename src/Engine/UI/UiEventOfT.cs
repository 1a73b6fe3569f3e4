using Engine.Core;
using Engine.Logging;

namespace Engine.UI;

/// <summary>An event with a value (toggle state, slider value, scroll position, text).</summary>
[Serializable]
public class UiEvent<T>
{
    private readonly List<PersistentCall> persistent = new();
    private readonly List<Action<T>> runtime = new();

    public int PersistentListenerCount => persistent.Count;

    public int RuntimeListenerCount => runtime.Count;

    public void AddListener(Action<T> listener) => runtime.Add(listener);

    public void RemoveListener(Action<T> listener) => runtime.Remove(listener);

    /// <summary>Removes the run-time listeners only; the scene-data ones stay.</summary>
    public void RemoveAllListeners() => runtime.Clear();

    /// <summary>A scene-data listener; without a fixed argument it receives the event's value.</summary>
    public void AddPersistentListener(Component target, string method, object? argument = null) => persistent.Add(new PersistentCall(target, method, argument));

    public void Invoke(T value)
    {
        foreach (PersistentCall call in persistent.ToArray())
        {
            call.Invoke(value);
        }

        foreach (Action<T> listener in runtime.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
