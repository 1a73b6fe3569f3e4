using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using PetHouse.Game.House.Hints;
using Xunit;

namespace PetHouse.Tests.Game.House.Hints;

public sealed class TapHintTests
{
    private static Hint EggHint(TestHouse house, float x)
    {
        var egg = new SceneObject("Egg", house.World.gameParent);
        egg.Transform.Position = new Vector3(x, 0f, 0f);
        var hint = new SceneObject("Hint", egg).AddComponent<Hint>();
        hint.type = HintType.HintTapEgg;
        hint.state = HintState.Enable;
        return hint;
    }

    private static void LoadWithCamera(TestHouse house) => house.Load(_ =>
    {
        new SceneObject("Hints").AddComponent<HintManager>();
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
    });

    [Fact]
    public void TwoEggHintsNeverPlayTogether()
    {
        using var house = TestHouse.Booted();
        LoadWithCamera(house);
        Hint first = EggHint(house, 0f);
        Hint second = EggHint(house, 1f);
        house.Step();
        Assert.Equal(2, HintManager.instance!.eggHints.Count);

        // Both are due in the same frame: the first plays and puts the other back to the start of its interval.
        first.waitTimer = second.waitTimer = first.waitTime;
        first.repeatIntervalTimer = second.repeatIntervalTimer = 100f;
        house.Step();

        Assert.Equal(HintManState.Show, HintManager.instance.state);
        Assert.True(second.repeatIntervalTimer < 0.1f);
        Assert.InRange(second.finalRepeatInterval, 8f, 11f);

        // Still in the manager's 4 s: a due hint does not play but restarts its interval.
        house.StepSeconds(1f);
        second.repeatIntervalTimer = 100f;
        house.Step();
        Assert.True(second.repeatIntervalTimer < 0.1f);
        house.StepSeconds(3.1f);
        Assert.Equal(HintManState.None, HintManager.instance.state);
    }

    [Fact]
    public void AHintOffScreenDoesNotPlayButRestartsItsInterval()
    {
        using var house = TestHouse.Booted();
        LoadWithCamera(house);
        Hint far = EggHint(house, 50f);
        house.Step();
        far.waitTimer = far.waitTime;
        far.repeatIntervalTimer = 100f;
        house.Step();

        Assert.Equal(HintManState.None, HintManager.instance!.state);
        Assert.True(far.repeatIntervalTimer < 0.1f);
    }

    [Fact]
    public void InitMakesTheFirstHintComeAsSoonAsTheWaitIsOverAndDestroyUnregisters()
    {
        using var house = TestHouse.Booted();
        LoadWithCamera(house);
        Hint hint = EggHint(house, 0f);
        hint.state = HintState.Disable;
        house.Step();
        Assert.Empty(HintManager.instance!.eggHints);

        hint.Init(HintType.HintTapGift, 0f, 2f);
        hint.Enable();
        Assert.Single(HintManager.instance.giftHints);
        house.StepSeconds(1.9f);
        Assert.Equal(HintManState.None, HintManager.instance.state);
        house.StepSeconds(0.2f);
        Assert.Equal(HintManState.Show, HintManager.instance.state);

        hint.DestroyHint();
        Assert.Empty(HintManager.instance.giftHints);
    }
}
