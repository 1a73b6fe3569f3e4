/*
 * Runs tweens described by tables of names and values, built with TableTween.Hash, and checks
 * object transforms, the log and the handlers called by name. Tests step the harness in frames of
 * 0.125 s, so durations turn into whole frame counts, such as two for 0.25 s. A Listener component
 * records the calls it receives as text, which lets a test compare their order, number and
 * arguments at once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;
using Engine.Tweening.Table;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class TableTweenTests : IDisposable
{
    // A coarse binary fraction: sums are exact and a tween runs out in a few frames.
    private const float Frame = 0.125f;

    private readonly EngineHarness game = EngineHarness.Start();

    public TableTweenTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    [Fact]
    public void CompletionCallsTheNamedHandlerOnTheCompletionTargetWithItsParameter()
    {
        var button = new SceneObject("button");
        var listener = new SceneObject("listener").AddComponent<Listener>();
        TableTween.ScaleTo(button, TableTween.Hash(
            "scale", new Vector3(1.2f, 1.2f, 1f), "time", 0.25f, "easetype", "easeOutExpo",
            "oncomplete", "MarkAsDone", "oncompletetarget", listener.SceneObject, "oncompleteparams", 7));
        // The 0.25 s delay makes this tween start as the first one ends, so the scale is 1.2 after
        // two frames and 2 after four. A plain number scales all three axes.
        TableTween.ScaleTo(button, TableTween.Hash("scale", 2f, "time", 0.25f, "delay", 0.25f, "oncomplete", "NotAHandler"));
        game.Step(1, Frame);
        Assert.Empty(listener.Calls);
        game.Step(1, Frame);
        Assert.Equal(new[] { "MarkAsDone(7)" }, listener.Calls);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), button.Transform.LocalScale);
        game.Step(2, Frame);
        Assert.Equal(Vector3.One * 2f, button.Transform.LocalScale);
        // "NotAHandler" is not declared anywhere: nothing is called, the miss is logged.
        Assert.True(game.LogContains("'NotAHandler' has no declared receiver"));
        Assert.Equal(new[] { "MarkAsDone(7)" }, listener.Calls);
    }

    [Fact]
    public void PingPongLoopsForEverUntilStoppedWithoutCompleting()
    {
        var o = new SceneObject("o");
        var listener = o.AddComponent<Listener>();
        TableTween.ScaleTo(o, TableTween.Hash("scale", new Vector3(2f, 2f, 1f), "time", 0.5f, "easetype", Ease.Linear,
            "looptype", "pingPong", "oncomplete", "MarkAsDone"));
        TableTween.MoveTo(o, TableTween.Hash("position", new Vector3(0f, 4f, 0f), "time", 1f, "islocal", true, "easetype", "linear"));
        // Four frames finish the first leg at 2, and two more are half of the way back, 1.5. The
        // move has then run 0.75 s of its 1 s, so Y is 3.
        game.Step(4, Frame);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
        game.Step(2, Frame);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 4);
        Assert.Equal(3f, o.Transform.LocalPosition.Y, 4);
        Assert.Equal(2, TableTween.Count(o));

        Assert.Equal(2, TableTween.Stop(o));
        // Eight frames would be two more legs; the scale stays put, and being stopped does not
        // count as completing.
        game.Step(8, Frame);
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 4);
        Assert.Empty(listener.Calls);
    }

    [Fact]
    public void ValueToHandsEveryValueToTheNamedHandler()
    {
        var o = new SceneObject("o");
        var listener = o.AddComponent<Listener>();
        TableTween.ValueTo(o, TableTween.Hash("from", 0f, "to", 1f, "time", 0.25f, "easetype", "linear", "onupdate", "OnValue"));
        // Two frames cover the 0.25 s and give 0.5 and 1; the start value 0 is not handed over. No
        // target is named, so the handler on o itself is called.
        game.Step(2, Frame);
        Assert.Equal(new[] { "OnValue(0.5)", "OnValue(1)" }, listener.Calls);
    }

    [Fact]
    public void BadTablesAreLoggedAndFallBack()
    {
        var o = new SceneObject("o");
        // Without its scale a table yields no tween at all. An unusable time or ease still yields
        // one, with the default in place of the bad value.
        Assert.Null(TableTween.ScaleTo(o, TableTween.Hash("time", 1f)));
        Tween? t = TableTween.ScaleTo(o, TableTween.Hash("scale", 2f, "time", "fast", "easetype", "wobbly", "colour", 1));
        Assert.NotNull(t);
        Assert.Equal(TableTween.DefaultTime, t!.Duration);
        Assert.Equal(TableTween.DefaultEase, t.Ease);
        Assert.True(game.LogContains("needs 'scale'"));
        Assert.True(game.LogContains("'colour' is not known"));
        Assert.True(game.LogContains("ease 'wobbly' is not known"));
    }

    /// <summary>
    /// The handlers are private and carry the MessageHandler attribute; a table refers to them by
    /// method name.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Calls { get; } = new();

        [MessageHandler]
        private void MarkAsDone(int code) => Calls.Add($"MarkAsDone({code})");

        /// <summary>
        /// The invariant format keeps the decimal point whatever the culture of the machine.
        /// </summary>
        [MessageHandler]
        private void OnValue(float v) => Calls.Add(FormattableString.Invariant($"OnValue({v})"));
    }
}
