/*
 * Puts the "more games" icon on a canvas and taps it, counting the gate's questions, the native
 * dialogs and the reports. The icon takes one tap per window of frames, so tests first step to the
 * start of a window and then tap. xUnit makes a new instance for each test, so the constructor's
 * scene, lists and flag start afresh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.CommonUI.Promotion;

public sealed class EmbededMoreGameScriptTests : IDisposable
{
    private readonly PromoteFixture f = new();
    private readonly List<string> gates = new();
    private bool grownUp = true;
    private EmbededMoreGameScript icon = null!;

    public EmbededMoreGameScriptTests()
    {
        // Stands in for the real gate: it notes the purpose and passes at once or not at all. The
        // flag is read at each call, so a test can change it midway.
        ParentalGate.Handler = (purpose, passed) =>
        {
            gates.Add(purpose);
            if (grownUp)
            {
                passed();
            }
        };
        f.Harness.BuildScene("House", _ =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var button = new SceneObject("MoreGame", canvas, new RectTransform());
            ((RectTransform)button.Transform).SizeDelta = new Vector2(200, 200);
            button.AddComponent<RawImage>();
            icon = button.AddComponent<EmbededMoreGameScript>();
        });
        // Lets the icon's start-up run before a test looks at it.
        f.Harness.StepSeconds(0.3f, TestFrame.Time);
    }

    public void Dispose() => f.Dispose();

    private int Dialogs => f.Layer.CallsOf(QVUtils._ACTION_VOID_MOREGAME_SHOW_DIALOG).Count();

    /// <summary>
    /// Takes just two frames, so that two taps in a row fall within one window.
    /// </summary>
    private void Tap()
    {
        Vector3[] corners = ((RectTransform)icon.Transform).GetWorldCorners();
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Input.Feed.PointerDown(0, centre);
        f.Harness.Step(1, TestFrame.Time);
        Input.Feed.PointerUp(0, centre);
        f.Harness.Step(1, TestFrame.Time);
    }

    /// <summary>
    /// Steps at least one frame, so a call made at a window's start goes on to the next one. It
    /// stops at remainder 1, the first frame after a multiple of the window's length, leaving
    /// nearly the whole window for taps.
    /// </summary>
    private void StepToNextClickWindow()
    {
        do
        {
            f.Harness.Step(1, TestFrame.Time);
        }
        while (Time.FrameCount % EmbededMoreGameScript.ClickWindowFrames != 1);
    }

    [Fact]
    public void TheIconStartsTheServiceReportsItsShowingAndTakesOneTapPerWindow()
    {
        Assert.NotNull(icon.GetComponent<WebImage>());
        Assert.NotNull(PromoteManager.Running);
        Assert.Equal("moregame_butt_game_own", f.Layer.CallsOf(QVUtils._ACTION_VOID_MOREGAME_BUTTON_SHOW).Single().Param);

        StepToNextClickWindow();
        Tap();
        Tap();

        Assert.Equal(1, Dialogs);
        // The second tap is dropped before the gate, so the user is asked only once.
        Assert.Single(gates);

        StepToNextClickWindow();
        Tap();
        Assert.Equal(2, Dialogs);
    }

    [Fact]
    public void NothingOpensUnlessTheGateIsPassedAndTheTapIsReportedOnlyWithEntryData()
    {
        grownUp = false;
        StepToNextClickWindow();
        Tap();
        Assert.Single(gates);
        Assert.Equal(0, Dialogs);
        Assert.Empty(f.Layer.CallsOf(QVUtils._ACTION_VOID_MOREGAME_BUTTON_CLICK));

        grownUp = true;
        // The click report needs the entry data, which arrives some time after the service has
        // started.
        Assert.True(f.Pump(() => PromoteManager.Running!.IsEntryDataReady));
        StepToNextClickWindow();
        Tap();
        Assert.Equal(1, Dialogs);
        Assert.Equal("moregame_butt_game_own", f.Layer.CallsOf(QVUtils._ACTION_VOID_MOREGAME_BUTTON_CLICK).Single().Param);
    }

    [Fact]
    public void ADragOpensNothingAndLeavesTheNextTapAccepted()
    {
        StepToNextClickWindow();
        // Called directly to mark a drag as begun; the tap after it is the one that gets ignored.
        icon.OnBeginDrag(icon.SceneObject, null!);
        Tap();
        Assert.Equal(0, Dialogs);

        // No step to a new window here: the ignored tap must not have used up this one.
        Tap();
        Assert.Equal(1, Dialogs);
    }
}
