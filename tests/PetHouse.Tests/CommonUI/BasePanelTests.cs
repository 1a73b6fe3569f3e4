/*
 * Opens the parental gate pop-out and taps its close button, to show that the panel replaces click
 * listeners put there before it came alive and still closes with its sound.
 */
using Engine.Audio;
using PetHouse.CommonUI.Dialogs;
using Xunit;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PetHouse.Tests.CommonUI;

public sealed class BasePanelTests
{
    [Fact]
    public void TheCloseButtonsClickEventIsTakenOverWhenThePanelComesAlive()
    {
        using var ui = new DialogFixture();
        ParentControlScript gate = ParentControlManager.Show(true, null, ui.Canvas, null)!;
        int earlier = 0;
        // Added before a frame has run, so the panel's own start-up comes later and must drop it:
        // the count stays 0.
        ModuleListener.Get(gate.closeBtn!.SceneObject).OnEngynClick!.AddListener(() => earlier++);
        bool closed = false;
        gate.OnClosed = () => closed = true;
        ui.StepSeconds(0.6f);

        ui.Tap(gate.SceneObject, "close");
        ui.StepSeconds(0.3f);
        Assert.Equal(0, earlier);
        Assert.True(closed);

        // "close" still sounds when the pop-out asks for "popup" at once.
        Assert.Contains(AudioLog.All, s => s.Clip == "close");
        Assert.Equal(1, AudioLog.All.Count(s => s.Clip == "popup"));
    }
}
