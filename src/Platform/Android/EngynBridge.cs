using System.Globalization;

namespace Platform.Android;

/// <summary>
/// The publisher's ad SDK bridge class on the device: static methods called by name with their
/// arguments, answered by the stand-in Android layer with messages to the object the game named.
/// </summary>
public sealed class EngynBridge
{
    public const string ClassName = "com.quoxabee.ane.AirQuoxaBee.engyn.EngynBridge";

    private readonly AndroidLayer layer;

    private EngynBridge(AndroidLayer layer) => this.layer = layer;

    /// <summary>The bridge object; null when there is no activity to bind it to.</summary>
    public static EngynBridge? getInstance(EngynActivity? activity)
    {
        AndroidLayer layer = AndroidLayer.Current;
        layer.RecordBridge("getInstance", activity);
        return activity is null ? null : new EngynBridge(layer);
    }

    /// <summary>Calls one static method of the bridge class with its arguments in order.</summary>
    public void CallStatic(string method, params object?[] args) => layer.CallBridge(method, args);

    internal static string Describe(object? arg) => arg switch
    {
        null => "null",
        EngynActivity => "activity",
        EngynContext => "context",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? string.Empty,
    };
}
