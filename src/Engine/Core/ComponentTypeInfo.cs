using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// What the runtime knows of a component type, found once per type: which lifecycle calls it
/// overrides (so types that do not override a call cost nothing for it), its execution order,
/// and the methods it declares as reachable by name.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private readonly Dictionary<string, Handler> handlers = new(StringComparer.Ordinal);

    [ThreadStatic]
    private static object?[]? spareArgs;

    // A handler's parameters, read once: reflection hands out a new copy on every request.
    private sealed record Handler(MethodInfo Method, ParameterInfo[] Parameters);

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            HasUpdate = Overrides(type, nameof(Behaviour.Update));
            HasLateUpdate = Overrides(type, nameof(Behaviour.LateUpdate));
            HasFixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate));
            HasStart = Overrides(type, nameof(Behaviour.Start));
        }

        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (MethodInfo method in t.GetMethods(flags))
            {
                if (method.GetCustomAttribute<MessageHandlerAttribute>(inherit: true) is null
                    || method.GetParameters().Length > 1
                    || handlers.ContainsKey(method.Name))
                {
                    continue;
                }

                handlers[method.Name] = new Handler(method, method.GetParameters());
            }
        }
    }

    public Type Type { get; }

    public int Order { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasStart { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>
    /// Finds the facts of every concrete component type of an assembly ahead of its first object.
    /// Left to the first frame of a scene's objects, the reflection over each new type's methods
    /// was most of the frame that first showed the title.
    /// </summary>
    public static void Prepare(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        foreach (Type? type in types)
        {
            if (type is { IsAbstract: false, ContainsGenericParameters: false } && typeof(Component).IsAssignableFrom(type))
            {
                _ = Of(type);
            }
        }
    }

    public bool HasHandler(string name) => handlers.ContainsKey(name);

    /// <summary>Calls a declared handler; false when the type declares none by that name.</summary>
    public bool InvokeHandler(Component target, string name, object? argument, out object? result)
    {
        result = null;
        if (!handlers.TryGetValue(name, out Handler? handler))
        {
            return false;
        }

        MethodInfo method = handler.Method;
        ParameterInfo[] parameters = handler.Parameters;
        object?[] args;
        if (parameters.Length == 0)
        {
            args = Array.Empty<object?>();
        }
        else
        {
            object? value = argument;
            Type parameterType = parameters[0].ParameterType;
            if (value is null && parameters[0].HasDefaultValue)
            {
                value = parameters[0].DefaultValue;
            }

            if (value is not null && !parameterType.IsInstanceOfType(value))
            {
                Logging.Log.Warning($"Message '{name}' to {target} ignored: argument of type {value.GetType().Name}, expected {parameterType.Name}", target);
                return true;
            }

            // One argument array serves every call but a handler's own messages, which take their own.
            args = spareArgs ?? new object?[1];
            spareArgs = null;
            args[0] = value;
        }

        try
        {
            result = method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Logging.Log.Exception(e.InnerException, target);
        }
        finally
        {
            if (args.Length == 1)
            {
                args[0] = null;
                spareArgs = args;
            }
        }

        return true;
    }

    private static bool Overrides(Type type, string methodName)
    {
        MethodInfo? method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
