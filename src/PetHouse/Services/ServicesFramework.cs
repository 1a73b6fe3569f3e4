using Engine.Hosting;

namespace PetHouse.Services;

/// <summary>The framework adapter of the current runtime; the stand-in until start-up sets the real one.</summary>
public static class ServicesFramework
{
    public static IServicesFramework Current
    {
        get => EngineRuntime.Current.GetService<IServicesFramework>(static _ => new DefaultServicesFramework());
        set => EngineRuntime.Current.SetService(value ?? new DefaultServicesFramework());
    }
}
