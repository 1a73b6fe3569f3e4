using Engine.Core;
using Engine.Logging;

namespace Engine.UI;

/// <summary>A listener set in scene data: a declared message handler of a component, by name, with an optional fixed argument.</summary>
[Serializable]
public sealed class PersistentCall
{
    public PersistentCall(Component target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public Component Target { get; private set; }

    public string Method { get; }

    public object? Argument { get; }

    internal void Invoke(object? eventArgument)
    {
        if (Target is null || Target.IsDestroyed)
        {
            return;
        }

        if (Target is Behaviour b && !b.Enabled)
        {
            return;
        }

        if (!ComponentTypeInfo.Of(Target.GetType()).InvokeHandler(Target, Method, Argument ?? eventArgument, out _))
        {
            Log.Warning($"Listener '{Method}' is not a declared handler of {Target.GetType().Name}", Target);
        }
    }
}
