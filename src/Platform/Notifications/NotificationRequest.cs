using Engine.Rendering;

namespace Platform.Notifications;

/// <summary>A local notification to show after <see cref="Delay"/>.</summary>
public sealed record NotificationRequest
{
    public string Title { get; init; } = string.Empty;

    public string Text { get; init; } = string.Empty;

    public TimeSpan Delay { get; init; }

    public Color BackgroundColor { get; init; } = Color.White;

    public bool Sound { get; init; } = true;

    public bool Vibrate { get; init; } = true;

    public bool Lights { get; init; } = true;

    /// <summary>Resource name of the small icon.</summary>
    public string? SmallIcon { get; init; }

    /// <summary>Resource name of the sound.</summary>
    public string? SoundName { get; init; }

    public string Channel { get; init; } = "default";
}
