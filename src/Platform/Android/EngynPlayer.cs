namespace Platform.Android;

/// <summary>The engine's Android player class: its static field holds the current activity.</summary>
public static class EngynPlayer
{
    public const string ClassName = "com.engyn.player.EngynPlayerActivity";

    public static EngynActivity? currentActivity => AndroidLayer.Current.Activity;
}
