namespace Engine.Core;

/// <summary>
/// The small numbers messages carry (animation events' parameters, states, indices), boxed once:
/// a message sent every few frames would otherwise box its argument each time.
/// </summary>
public static class Boxes
{
    private const int Low = -16;
    private const int High = 256;
    private static readonly object[] Ints = Enumerable.Range(Low, High - Low).Select(i => (object)i).ToArray();

    public static object Int(int value) => value is >= Low and < High ? Ints[value - Low] : value;

    public static object? Int(int? value) => value is { } v ? Int(v) : null;
}
