namespace Platform.Android;

/// <summary>The application context handed to the ad SDK's panel calls.</summary>
public sealed class EngynContext
{
    internal static readonly EngynContext Application = new();

    private EngynContext()
    {
    }
}
