using Engine.Core;
using PetHouse.CommonUI.Dialogs;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The parental gate as a grown-up (or a child) answers it: by tapping its digit buttons.</summary>
internal static class GatePlay
{
    /// <summary>The open gate, or null when none shows.</summary>
    public static ParentControlScript? OpenGate() =>
        SceneObject.FindObjectOfType<ParentControlScript>() is { } gate && gate.SceneObject.ActiveInHierarchy ? gate : null;

    public static bool GateShows() => OpenGate() is { } gate && Play.DrawnItems(gate.SceneObject).Count > 0;

    /// <summary>
    /// Taps the three digits the gate names in words, or three that differ from them in the first
    /// place; then waits for the gate's shake or its pop-out.
    /// </summary>
    public static void AnswerGate(this Play play, bool right)
    {
        ParentControlScript gate = OpenGate() ?? throw new Xunit.Sdk.XunitException("no parental gate is open");
        int[] digits = [.. gate.targetNums];
        if (!right)
        {
            digits[0] = (digits[0] + 1) % 10;
        }

        foreach (int digit in digits)
        {
            SceneObject button = gate.numBtns.Select(b => b?.SceneObject).Single(b => b?.Name == digit.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
            play.Tap(button);
        }

        play.Game.StepSeconds(1f);
    }

    /// <summary>Taps <paramref name="name"/> and waits until the gate has popped in.</summary>
    public static void TapAndAwaitGate(this Play play, string name)
    {
        play.Tap(name);
        Assert.True(play.Game.StepUntil(GateShows, 2f), $"tapping \"{name}\" showed no parental gate");
        play.Game.StepSeconds(0.6f);
    }
}
