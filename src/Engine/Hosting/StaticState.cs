namespace Engine.Hosting;

/// <summary>
/// The one registry of process-wide state. A class that keeps statics registers a reset here
/// (usually from its static constructor); every new runtime runs all resets, so each test and
/// each restart starts from fresh statics.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = Resets.ToArray();
        }

        foreach (Action reset in resets)
        {
            reset();
        }
    }
}
