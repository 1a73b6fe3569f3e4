using Engine.Core;

namespace Platform.Tests.Android;

/// <summary>Stands in for the game's application object: records what the layer sends it.</summary>
internal sealed class CallbackReceiver : Behaviour
{
    public List<string> Received { get; } = new();

    [MessageHandler]
    public void Native_Callback(string message) => Received.Add(message);

    [MessageHandler]
    public void ApplicationDidEnterBackground() => Received.Add("background");

    [MessageHandler]
    public void ApplicationWillEnterForeground() => Received.Add("foreground");
}
