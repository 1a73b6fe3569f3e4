using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Framework;

/// <summary>
/// Everything that leaves the app (links, store pages, rating, mail, more-games page, account
/// pages) goes through here first. The gate dialog installs <see cref="Handler"/> and calls the
/// continuation only when a grown-up passes it; with no gate installed nothing leaves the app.
/// </summary>
public static class ParentalGate
{
    /// <summary>Shows the gate for <paramref name="purpose"/>; calls <paramref name="onPassed"/> once when passed.</summary>
    public delegate void GateHandler(string purpose, Action onPassed);

    static ParentalGate() => StaticState.Register(static () => Handler = null);

    public static GateHandler? Handler { get; set; }

    public static void Pass(string purpose, Action leave)
    {
        GateHandler? handler = Handler;
        if (handler is null)
        {
            Log.Warning($"Parental gate is not available: '{purpose}' was not opened");
            return;
        }

        bool passed = false;
        try
        {
            handler(purpose, () =>
            {
                if (passed)
                {
                    return;
                }

                passed = true;
                leave();
            });
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
