using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.UI;
using PetHouse.CommonUI.DailyBonus;
using Xunit;

namespace PetHouse.Tests.CommonUI.DailyBonus;

/// <summary>The pointing finger blinks at the watch-a-video button only while a video is ready, and not at all once hidden.</summary>
public sealed class FingerHintTests
{

    [Fact]
    public void TheFingerAtTheVideoButtonStaysHiddenUntilAVideoIsReadyAndAfterHideUntilItIsPointedAgain()
    {
        using EngineHarness game = EngineHarness.Start();
        FingerHintScript finger = null!;
        Image drawn = null!;
        SceneObject button = null!;
        game.BuildScene("Bonus", _ =>
        {
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>();
            button = new SceneObject("getMoreBtn", canvas, new RectTransform());
            button.Transform.Position = new Vector3(300f, 200f, 0f);
            var hand = new SceneObject("Finger", canvas, new RectTransform());
            drawn = hand.AddComponent<Image>();
            finger = hand.AddComponent<FingerHintScript>();
            finger.graphic = drawn;
        });

        bool ready = false;
        var shown = new List<bool>();
        finger.SetFingerClickTarget(button.Transform, new Vector3(2.4f, -0.2f, 0f), shown.Add, () => ready);
        Assert.Equal(new Vector3(540f, 180f, 0f), finger.Transform.Position);

        // Two whole blinks with no video: never seen, and each show phase says so.
        Seen(2f * (FingerHintScript.SHOWTIME + FingerHintScript.HIDETIME));
        Assert.DoesNotContain(true, shown);
        Assert.True(shown.Count >= 2, "the finger's loop did not run");

        // A video comes: the next show phase shows it, for that phase only.
        ready = true;
        List<bool> blink = Seen(FingerHintScript.SHOWTIME + FingerHintScript.HIDETIME + 0.2f);
        Assert.Contains(true, blink);
        Assert.Contains(false, blink);
        int run = 0, longest = 0;
        foreach (bool v in blink)
        {
            run = v ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }

        Assert.True(longest * TestFrame.Time <= FingerHintScript.SHOWTIME + (2 * TestFrame.Time), $"the finger stayed {longest * TestFrame.Time:0.00} s, past its show time");

        // Hidden at once, and through later show phases, until pointed again.
        finger.HideFinger();
        Assert.False(drawn.Enabled);
        Assert.DoesNotContain(true, Seen(2f * (FingerHintScript.SHOWTIME + FingerHintScript.HIDETIME)));
        finger.SetFingerClickTarget(button.Transform, Vector3.Zero, null, () => ready);
        Assert.Contains(true, Seen(FingerHintScript.SHOWTIME + FingerHintScript.HIDETIME + 0.2f));

        List<bool> Seen(float seconds)
        {
            var seen = new List<bool>();
            for (float t = 0f; t < seconds; t += TestFrame.Time)
            {
                game.Step(1, TestFrame.Time);
                seen.Add(drawn.Enabled);
            }

            return seen;
        }
    }
}
