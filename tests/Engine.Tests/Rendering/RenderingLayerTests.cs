using System.Reflection;
using System.Reflection.Emit;
using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Rendering sits below the UI: the UI hands its items in, so no rendering type may name a UI type.</summary>
public sealed class RenderingLayerTests
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void NoRenderingTypeReferencesAUiType()
    {
        Type[] rendering = typeof(DrawList).Assembly.GetTypes().Where(t => t.Namespace == "Engine.Rendering").ToArray();
        var found = new List<string>();
        foreach (Type type in rendering)
        {
            Check(type.BaseType, type.Name + " base", found);
            foreach (Type i in type.GetInterfaces())
            {
                Check(i, type.Name + " interface", found);
            }

            foreach (FieldInfo f in type.GetFields(Declared))
            {
                Check(f.FieldType, type.Name + "." + f.Name, found);
            }

            foreach (PropertyInfo p in type.GetProperties(Declared))
            {
                Check(p.PropertyType, type.Name + "." + p.Name, found);
            }

            foreach (MethodBase m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                string where = type.Name + "." + m.Name;
                if (m is MethodInfo mi)
                {
                    Check(mi.ReturnType, where + " return", found);
                }

                foreach (ParameterInfo p in m.GetParameters())
                {
                    Check(p.ParameterType, where + " parameter", found);
                }

                CheckBody(type, m, where, found);
            }
        }

        Assert.NotEmpty(rendering);
        Assert.True(found.Count == 0, "Rendering names UI types:\n" + string.Join("\n", found));
    }

    private static void CheckBody(Type type, MethodBase method, string where, List<string> found)
    {
        MethodBody? body = method.GetMethodBody();
        if (body is null)
        {
            return;
        }

        foreach (LocalVariableInfo local in body.LocalVariables)
        {
            Check(local.LocalType, where + " local", found);
        }

        byte[] il = body.GetILAsByteArray() ?? Array.Empty<byte>();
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
                MemberInfo? member = type.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                CheckMember(member, where + " body", found);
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

    private static void CheckMember(MemberInfo? member, string where, List<string> found)
    {
        switch (member)
        {
            case Type t:
                Check(t, where, found);
                break;
            case FieldInfo f:
                Check(f.DeclaringType, where, found);
                Check(f.FieldType, where, found);
                break;
            case MethodBase m:
                Check(m.DeclaringType, where, found);
                if (m is MethodInfo mi)
                {
                    Check(mi.ReturnType, where, found);
                    if (mi.IsGenericMethod)
                    {
                        foreach (Type a in mi.GetGenericArguments())
                        {
                            Check(a, where, found);
                        }
                    }
                }

                foreach (ParameterInfo p in m.GetParameters())
                {
                    Check(p.ParameterType, where, found);
                }

                break;
        }
    }

    private static void Check(Type? type, string where, List<string> found)
    {
        if (type is not null && UiTypeIn(type) is Type ui)
        {
            found.Add(where + " -> " + ui.FullName);
        }
    }

    private static Type? UiTypeIn(Type type)
    {
        if (type.HasElementType)
        {
            return UiTypeIn(type.GetElementType()!);
        }

        if (type.IsGenericParameter)
        {
            return null;
        }

        if (type.Namespace is "Engine.UI" || type.Namespace?.StartsWith("Engine.UI.", StringComparison.Ordinal) == true)
        {
            return type;
        }

        return type.IsGenericType ? type.GetGenericArguments().Select(UiTypeIn).FirstOrDefault(t => t is not null) : null;
    }
}
