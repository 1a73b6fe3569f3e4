namespace Engine.Core;

/// <summary>Messages by name to every active object of the loaded scenes; only declared handlers receive them.</summary>
public static class Messages
{
    /// <summary>Calls <paramref name="method"/> on every active object's components; false when nothing declared it.</summary>
    public static bool BroadcastToAll(string method, object? argument = null)
    {
        bool received = false;
        foreach (SceneObject o in SceneObject.AllObjects(includeInactive: false).ToArray())
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                received |= o.SendMessage(method, argument);
            }
        }

        if (!received)
        {
            Logging.Log.Warning($"Broadcast '{method}' reached no declared handler and was ignored");
        }

        return received;
    }
}
