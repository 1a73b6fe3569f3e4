using Engine.Hosting;
using PetHouse.CommonUI.Promotion;

namespace PetHouse.Framework;

/// <summary>
/// The bridge's hooks into the cross-promotion service. Starting promotion creates and starts the
/// service; the more-games switch reads it without creating it (no service, no entry data, off).
/// Tests may replace either hook.
/// </summary>
public static class CrossPromotion
{
    static CrossPromotion() => StaticState.Register(static () =>
    {
        DoInit = StartService;
        IsMoreGameEnabled = static () => PromoteManager.Running?.isMoreGameEnabled ?? false;
    });

    public static Action? DoInit { get; set; } = StartService;

    public static Func<bool>? IsMoreGameEnabled { get; set; } = static () => PromoteManager.Running?.isMoreGameEnabled ?? false;

    private static void StartService() => PromoteManager.Instance?.DoInit();
}
