using Engine.Core;

namespace PetHouse.DevTools.AdConsole;

/// <summary>The console's tab buttons; there is no logs page, so that tab only clears the window.</summary>
public sealed class DebugConsole_Navigation : Behaviour
{
    public DebugConsole_Console? console;

    [MessageHandler]
    public void Minimise() => console?.DeactivateAllPages();

    [MessageHandler]
    public void ShowLogs() => console?.DeactivateAllPages();

    [MessageHandler]
    public void ShowAds() => console?.ShowAds();
}
