using Engine.Hosting;

namespace PetHouse.Services;

/// <summary>The transport of the current runtime: HTTP over the engine's handler unless a test or the host sets another.</summary>
public static class AnalyticsTransport
{
    public static IAnalyticsTransport Current
    {
        get => EngineRuntime.Current.GetService<IAnalyticsTransport>(static r => HttpAnalyticsTransport.For(r.Options.HttpHandler));
        set => EngineRuntime.Current.SetService(value ?? HttpAnalyticsTransport.For(EngineRuntime.Current.Options.HttpHandler));
    }
}
