using Engine.Hosting;

namespace PetHouse.Framework;

/// <summary>
/// The bridge's hooks into the cross-promotion service, which installs itself here when it
/// exists. Without it, starting promotion does nothing and the more-games entry is off (no entry
/// data was fetched).
/// </summary>
public static class CrossPromotion
{
    static CrossPromotion() => StaticState.Register(static () =>
    {
        DoInit = null;
        IsMoreGameEnabled = null;
    });

    public static Action? DoInit { get; set; }

    public static Func<bool>? IsMoreGameEnabled { get; set; }
}
