/*
 * Checks that a native message can call methods by name on scene objects, but only those marked
 * with MessageHandler. A message has fields separated by #$#, and the middle one holds the method
 * name and its text, split at the first comma. Deliver injects the message and steps a frame,
 * after which the listeners show who was reached.
 */
using Engine.Core;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class BroadcastTests : IDisposable
{
    private readonly BridgeGame bridge = new();

    public void Dispose() => bridge.Dispose();

    private sealed class Listener : Behaviour
    {
        public List<string> Heard { get; } = new();

        [MessageHandler]
        public void OnNativeNote(string text) => Heard.Add(text);

        // Public but not declared as a handler: never reachable by name.
        public void Wipe(string text) => Heard.Add("wiped " + text);
    }

    private void Deliver(string message)
    {
        bridge.Layer.InjectCallback(message);
        bridge.Step();
    }

    [Fact]
    public void BroadcastReachesDeclaredHandlersOfActiveObjectsWithTheTextAfterTheFirstComma()
    {
        Listener a = new SceneObject("a").AddComponent<Listener>();
        Listener b = new SceneObject("b").AddComponent<Listener>();
        var hidden = new SceneObject("hidden");
        Listener c = hidden.AddComponent<Listener>();
        // Deactivated after the component was added, so only the object's inactive state keeps its
        // handler from being called.
        hidden.SetActive(false);

        Deliver("0#$#OnNativeNote,hello, world#$#56");

        Assert.Equal(new[] { "hello, world" }, a.Heard);
        Assert.Equal(new[] { "hello, world" }, b.Heard);
        Assert.Empty(c.Heard);
    }

    [Theory]
    [InlineData("0#$#Wipe,all#$#56", "reached no declared handler")]
    [InlineData("0#$#OnNativeNote#$#56", "no method name")]
    [InlineData("0#$#Destroy,x#$#56", "reached no declared handler")]
    public void UndeclaredMethodsAndValuesWithoutACommaAreLoggedAndIgnored(string message, string logged)
    {
        // The listener has a public Wipe, which shows that being public is not enough to be
        // reached by name.
        Listener a = new SceneObject("a").AddComponent<Listener>();
        Deliver(message);

        Assert.Empty(a.Heard);
        Assert.True(bridge.Game.LogContains(logged));
        // The "Destroy" message must not have removed the application object either.
        Assert.NotNull(QVApplication.AppInstance);
    }
}
