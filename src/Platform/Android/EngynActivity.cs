namespace Platform.Android;

/// <summary>The device's current activity as the engine's Android player holds it.</summary>
public sealed class EngynActivity
{
    internal EngynActivity()
    {
    }

    public EngynContext getApplicationContext() => EngynContext.Application;
}
