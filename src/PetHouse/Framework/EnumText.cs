using System.Collections.Concurrent;

namespace PetHouse.Framework;

/// <summary>
/// The name of an enum value, as <c>ToString()</c> gives it, without boxing the value at each
/// ask: the house asks for sound and pet names every few frames.
/// </summary>
public static class EnumText<T> where T : struct, Enum
{
    private static readonly ConcurrentDictionary<T, string> Names = new();

    public static string Of(T value) => Names.TryGetValue(value, out string? name) ? name : Names.GetOrAdd(value, value.ToString());
}
