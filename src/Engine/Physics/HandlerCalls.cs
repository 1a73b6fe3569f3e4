using Engine.Core;
using Engine.Logging;

namespace Engine.Physics;

/// <summary>
/// Makes a contact or trigger call on the enabled handlers of a collider's object, then on those of
/// its body's object. The handlers are gathered into a buffer the world keeps; a call made from
/// inside a handler stacks on top of it, so nothing is allocated and nothing is overwritten.
/// </summary>
internal static class HandlerCalls
{
    public static void ForEach<T, TCall>(Component self, Component? body, List<T> buffer, ref TCall call)
        where T : class
        where TCall : struct, IHandlerCall<T>
    {
        if (self.IsDestroyed)
        {
            return;
        }

        CallOn(self.SceneObject, buffer, ref call);
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.SceneObject, self.SceneObject))
        {
            CallOn(body.SceneObject, buffer, ref call);
        }
    }

    private static void CallOn<T, TCall>(SceneObject o, List<T> buffer, ref TCall call)
        where T : class
        where TCall : struct, IHandlerCall<T>
    {
        if (o.IsDestroyed)
        {
            return;
        }

        int start = buffer.Count;
        try
        {
            foreach (T handler in o.ComponentsOf<T>())
            {
                if (handler is not Behaviour b || b.IsActiveAndEnabled)
                {
                    buffer.Add(handler);
                }
            }

            for (int i = start; i < buffer.Count; i++)
            {
                // Checked again: an earlier handler may have disabled or destroyed this one.
                T handler = buffer[i];
                if (handler is Behaviour b && !b.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    call.Call(handler);
                }
                catch (Exception e)
                {
                    Log.Exception(e, handler);
                }
            }
        }
        finally
        {
            buffer.RemoveRange(start, buffer.Count - start);
        }
    }
}
