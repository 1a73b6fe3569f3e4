/*
 * Plays the parental gate as a user would: reads the three digits it asks for, taps keys and
 * watches the callbacks, slots, sounds and links that follow. Open shows a gate and waits out its
 * pop-in, Enter taps a row of digits and waits out the pop-out, and Press waits less, so that a
 * test can look at the gate before its shake is over. Each test has its own DialogFixture, and the
 * waits matter because the gate's changes are spread over frames.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using PetHouse.CommonUI;
using PetHouse.CommonUI.Dialogs;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.CommonUI;

public sealed class ParentalGateTests
{
    [Fact]
    public void TheRightDigitsPassAfterThePopOutAndTheWordsNameThem()
    {
        using var ui = new DialogFixture();
        // One list for both callbacks, so that their order is checked too: validation comes before
        // closing.
        var calls = new List<string>();
        ParentControlScript gate = Open(ui, ok => calls.Add("validated " + ok));
        gate.OnClosed = () => calls.Add("closed");
        SceneObject root = gate.SceneObject;

        string[] words = gate.targetNums.Select(n => FrameworkText.Get("NUM_" + n.ToString(CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(string.Join("     ", words), gate.targetTexts!.Value);
        Assert.Equal(FrameworkText.Get("PARENT_VERIFY"), gate.title1!.Value);

        Enter(ui, gate, gate.targetNums);
        Assert.Equal(new[] { "validated True", "closed" }, calls);
        Assert.Contains(AudioLog.All, s => s.Clip == "award");
        // The local still holds its reference; the comparison is true because the engine's ==
        // counts a destroyed object as null, which Assert.Null would not see.
        Assert.True(root == null);
    }

    [Fact]
    public void WrongDigitsShakeClearTheSlotsAndKeepTheQuestion()
    {
        using var ui = new DialogFixture();
        bool passed = false;
        ParentControlScript gate = Open(ui, _ => passed = true);
        // A copy, so that a change made inside the gate's own array would show in the comparison
        // below.
        int[] target = gate.targetNums.ToArray();
        string question = gate.targetTexts!.Value;
        // Each digit is off by one and still a single key: 3 becomes 4, and 9 wraps to 0.
        int[] wrong = target.Select(d => (d + 1) % 10).ToArray();

        // The second round shows that the gate takes digits again after a failure.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            ui.Tap(gate.SceneObject, wrong[0].ToString(CultureInfo.InvariantCulture));
            ui.Tap(gate.SceneObject, wrong[1].ToString(CultureInfo.InvariantCulture));
            Assert.Equal(2, gate.clickCount);
            // Press rather than Tap: it stops 0.21 s after the release, when the click has landed
            // but the third digit is still on show.
            Press(ui, gate, wrong[2]);

            // The count is back to 0 at the third digit; the slots clear only when the shake is over.
            Assert.Equal(0, gate.clickCount);
            Assert.Equal(wrong[2].ToString(CultureInfo.InvariantCulture), gate.displayText[2]!.Value);
            ui.StepSeconds(0.25f);
            Assert.All(gate.displayText, t => Assert.Equal(" ", t!.Value));
            // -1 marks an empty slot, since 0 is a digit that can be entered.
            Assert.Equal(new[] { -1, -1, -1 }, gate.displayNums);
        }

        Assert.Contains(AudioLog.All, s => s.Clip == "wrong");
        // The callback sets this whatever its argument, so a wrong answer must not call it at all,
        // not even with false.
        Assert.False(passed);
        Assert.Equal(target, gate.targetNums);
        Assert.Equal(question, gate.targetTexts.Value);
        // The shake moves the container, which must end where it began.
        Assert.Equal(Vector3.Zero, gate.container!.LocalPosition);

        Enter(ui, gate, target);
        Assert.True(passed);
    }

    [Fact]
    public void RepeatedDigitsAndZeroAreTappedAsOftenAsNamed()
    {
        using var ui = new DialogFixture();
        bool passed = false;
        ParentControlScript gate = Open(ui, _ => passed = true);
        // Set by hand, because the gate's own question need not hold a zero or a repeat.
        gate.targetNums = new[] { 0, 0, 0 };

        ui.Tap(gate.SceneObject, "0");
        // An entered zero shows as "0", while an empty slot holds a single space.
        Assert.Equal("0", gate.displayText[0]!.Value);
        Assert.Equal(" ", gate.displayText[1]!.Value);
        ui.Tap(gate.SceneObject, "0");
        Assert.False(passed);
        ui.Tap(gate.SceneObject, "0");
        ui.StepSeconds(0.3f);
        Assert.True(passed);
    }

    [Fact]
    public void TheQuestionChangesFromOneOpeningToTheNext()
    {
        using var ui = new DialogFixture();
        var questions = new HashSet<string>();
        for (int i = 0; i < 5; i++)
        {
            ParentControlScript gate = Open(ui, null);
            questions.Add(string.Concat(gate.targetNums));
            // Each gate is closed and given time to go before the next opens.
            gate.Close();
            ui.StepSeconds(0.3f);
        }

        // Two different questions among five are enough, so a repeat now and then does not fail
        // the test.
        Assert.True(questions.Count > 1);
    }

    [Fact]
    public void TheCloseButtonEndsTheGateWithoutValidation()
    {
        using var ui = new DialogFixture();
        var calls = new List<string>();
        ParentControlScript gate = Open(ui, ok => calls.Add("validated"));
        gate.OnClosed = () => calls.Add("closed");

        ui.Tap(gate.SceneObject, "close");
        ui.StepSeconds(0.3f);

        // The exact list rules out a validation call with false as well.
        Assert.Equal(new[] { "closed" }, calls);
        Assert.True(gate == null);
        Assert.Contains(AudioLog.All, s => s.Clip == "close");
    }

    [Fact]
    public void ItOpensUnderTheFirstCanvasPopsInBehindTheMaskAndInPlaceWithoutOrigin()
    {
        using var ui = new DialogFixture();
        int opened = 0;
        // With no canvas given, the gate has to find one itself; the first argument, false, picks
        // the portrait template.
        ParentControlScript gate = ParentControlManager.Show(false, null, null, null)!;
        gate.OnOpened = () => opened++;

        Assert.Equal(ParentControlManager.PortraitTemplate + "(Clone)", gate.SceneObject.Name);
        Assert.True(gate.Transform.Parent == ui.Canvas.Transform);
        Assert.True(gate.maskLayer!.SceneObject.ActiveSelf);
        // No frame has run since Show, so the pop-in is still at its start.
        Assert.Equal(Vector3.Zero, gate.container!.LocalScale);

        // Looks at both sides of the pop-in's end: the mask is still up after 0.3 s and gone after
        // 0.6 s.
        ui.StepSeconds(0.3f);
        Assert.True(gate.maskLayer.SceneObject.ActiveSelf);
        ui.StepSeconds(0.3f);
        Assert.False(gate.maskLayer.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, gate.container.LocalScale);
        Assert.Equal(Vector3.Zero, gate.Transform.LocalPosition);
        Assert.Contains(AudioLog.All, s => s.Clip == "popup");
    }

    [Fact]
    public void LinksOutOpenOnlyAfterTheGateIsPassed()
    {
        using var ui = new DialogFixture();
        ParentalGateDialog.Install();

        // The trailing space is deliberate: the link that reaches the platform below has none.
        QVUtils.OpenURL("https://example.org/page ", false);
        ui.StepSeconds(0.6f);
        // OpenURL does not hand back the gate it raises, so it is looked up by type.
        ParentControlScript first = SceneObject.FindObjectOfType<ParentControlScript>()!;
        ui.Tap(first.SceneObject, "close");
        ui.StepSeconds(0.3f);
        Assert.Empty(ui.Layer.CallsOf(QVUtils.ACTION_VOID_OPENURL));

        QVUtils.OpenURL("https://example.org/page ", false);
        ui.StepSeconds(0.6f);
        ParentControlScript second = SceneObject.FindObjectOfType<ParentControlScript>()!;
        Enter(ui, second, second.targetNums);
        // Exactly one call: the link given up at the first gate is not opened along with the
        // second.
        Assert.Equal(new[] { "https://example.org/page" }, ui.Layer.CallsOf(QVUtils.ACTION_VOID_OPENURL).Select(c => c.Param));
    }

    private static ParentControlScript Open(DialogFixture ui, Action<bool>? onValidated)
    {
        ParentControlScript gate = ParentControlManager.Show(true, onValidated, ui.Canvas, null)!;
        // Outlasts the pop-in, so that the mask is down before a key is tapped.
        ui.StepSeconds(0.6f);
        return gate;
    }

    private static void Enter(DialogFixture ui, ParentControlScript gate, int[] digits)
    {
        // Callers pass the gate's own array, so a copy keeps the loop apart from what the taps do
        // to it.
        foreach (int digit in digits.ToArray())
        {
            ui.Tap(gate.SceneObject, digit.ToString(CultureInfo.InvariantCulture));
        }

        // Time for the pop-out, after which the callbacks have run.
        ui.StepSeconds(0.3f);
    }

    /// <summary>Taps and waits only until the click lands.</summary>
    private static void Press(DialogFixture ui, ParentControlScript gate, int digit)
    {
        SceneObject key = gate.SceneObject.SelfAndDescendants().First(o => o.Name == digit.ToString(CultureInfo.InvariantCulture));
        Vector3[] c = ((Engine.UI.RectTransform)key.Transform).GetWorldCorners();
        var centre = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        Engine.Input.Input.Feed.PointerDown(0, centre);
        ui.Step();
        Engine.Input.Input.Feed.PointerUp(0, centre);
        ui.StepSeconds(0.21f);
    }
}
