using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Testing;

/// <summary>
/// Every type a type names: base type, interfaces, fields, properties, signatures, locals and the
/// members its method bodies use. Layer tests read it to find a reference that runs the wrong way;
/// bodies count because a call inside a method ties two rooms as firmly as a field does.
/// </summary>
public static class TypeReferences
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types <paramref name="type"/> names, each with where it is named (element and generic argument types included).</summary>
    public static IEnumerable<(string Where, Type Used)> Of(Type type)
    {
        var found = new List<(string, Type)>();
        Add(type.BaseType, type.Name + " base", found);
        foreach (Type i in type.GetInterfaces())
        {
            Add(i, type.Name + " interface", found);
        }

        foreach (FieldInfo f in type.GetFields(Declared))
        {
            Add(f.FieldType, type.Name + "." + f.Name, found);
        }

        foreach (PropertyInfo p in type.GetProperties(Declared))
        {
            Add(p.PropertyType, type.Name + "." + p.Name, found);
        }

        foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            string where = type.Name + "." + m.Name;
            if (m is MethodInfo mi)
            {
                Add(mi.ReturnType, where + " return", found);
            }

            foreach (ParameterInfo p in m.GetParameters())
            {
                Add(p.ParameterType, where + " parameter", found);
            }

            AddBody(type, m, where, found);
        }

        return found;
    }

    /// <summary>
    /// The type arguments of every call, in the method bodies of <paramref name="assemblies"/>, to a
    /// generic method named <paramref name="methodName"/>, directly or through a generic helper that
    /// passes its own type argument on (for example which component types code adds).
    /// </summary>
    public static ISet<Type> GenericArgumentsOfCalls(IEnumerable<Assembly> assemblies, string methodName)
    {
        var calls = new List<(MethodInfo? Caller, MethodInfo Called)>();
        var found = new HashSet<Type>();
        var genericTypesUsed = new HashSet<Type>();
        var typeAdders = new HashSet<Type>();
        foreach (Type type in assemblies.SelectMany(a => a.GetTypes()))
        {
            for (Type? b = type.BaseType; b is not null; b = b.BaseType)
            {
                if (b.IsConstructedGenericType)
                {
                    genericTypesUsed.Add(b);
                }
            }

            foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                List<MemberInfo?> members = BodyMembers(type, m).ToList();

                // AddComponent(typeof(T)): the types a body names beside a call by type.
                if (members.Any(x => x is MethodInfo { IsGenericMethod: false } c && c.Name == methodName))
                {
                    found.UnionWith(members.OfType<Type>().Where(t => !t.ContainsGenericParameters));
                }

                foreach (MemberInfo? member in members)
                {
                    if (member is MethodInfo { IsGenericMethod: true } called)
                    {
                        calls.Add((m as MethodInfo, called));
                        if (type.IsGenericTypeDefinition && called.Name == methodName
                            && called.GetGenericArguments().Any(a => a.IsGenericParameter && a.DeclaringMethod is null))
                        {
                            typeAdders.Add(type);
                        }
                    }

                    if (member?.DeclaringType is { IsConstructedGenericType: true } owner)
                    {
                        genericTypesUsed.Add(owner);
                    }
                }
            }
        }

        // A generic type (a singleton base, say) that adds its own type argument adds each type it is closed over.
        found.UnionWith(genericTypesUsed.Where(g => typeAdders.Contains(g.GetGenericTypeDefinition()))
            .SelectMany(g => g.GetGenericArguments()).Where(a => !a.ContainsGenericParameters));

        // A helper whose body hands its own type argument to an adder adds that type too.
        var adders = new HashSet<MethodInfo>();
        bool IsAdder(MethodInfo called) => called.Name == methodName || adders.Contains(called.GetGenericMethodDefinition());
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach ((MethodInfo? caller, MethodInfo called) in calls)
            {
                if (caller is { IsGenericMethodDefinition: true } && IsAdder(called)
                    && called.GetGenericArguments().Any(a => a.IsGenericParameter && a.DeclaringMethod == caller))
                {
                    grew |= adders.Add(caller);
                }
            }
        }

        found.UnionWith(calls.Where(c => IsAdder(c.Called))
            .SelectMany(c => c.Called.GetGenericArguments())
            .Where(a => !a.ContainsGenericParameters));
        return found;
    }

    private static void AddBody(Type type, MethodBase method, string where, List<(string, Type)> found)
    {
        MethodBody? body = method.GetMethodBody();
        if (body is null)
        {
            return;
        }

        foreach (LocalVariableInfo local in body.LocalVariables)
        {
            Add(local.LocalType, where + " local", found);
        }

        foreach (MemberInfo? member in BodyMembers(type, method))
        {
            AddMember(member, where + " body", found);
        }
    }

    /// <summary>The fields, methods and types a method body names, in IL order.</summary>
    private static IEnumerable<MemberInfo?> BodyMembers(Type type, MethodBase method)
    {
        byte[] il = method.GetMethodBody()?.GetILAsByteArray() ?? [];
        Type[]? typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            if (op.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok)
            {
                yield return type.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
            }

            at += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
        }
    }

    private static void AddMember(MemberInfo? member, string where, List<(string, Type)> found)
    {
        switch (member)
        {
            case Type t:
                Add(t, where, found);
                break;
            case FieldInfo f:
                Add(f.DeclaringType, where, found);
                Add(f.FieldType, where, found);
                break;
            case MethodBase m:
                Add(m.DeclaringType, where, found);
                if (m is MethodInfo mi)
                {
                    Add(mi.ReturnType, where, found);
                    if (mi.IsGenericMethod)
                    {
                        foreach (Type a in mi.GetGenericArguments())
                        {
                            Add(a, where, found);
                        }
                    }
                }

                foreach (ParameterInfo p in m.GetParameters())
                {
                    Add(p.ParameterType, where, found);
                }

                break;
        }
    }

    private static void Add(Type? type, string where, List<(string, Type)> found)
    {
        if (type is null || type.IsGenericParameter)
        {
            return;
        }

        if (type.HasElementType)
        {
            Add(type.GetElementType(), where, found);
            return;
        }

        found.Add((where, type));
        if (type.IsGenericType)
        {
            foreach (Type a in type.GetGenericArguments())
            {
                Add(a, where, found);
            }
        }
    }
}
