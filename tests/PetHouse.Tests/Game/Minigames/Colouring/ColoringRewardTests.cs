using Engine.Core;
using Engine.Testing;
using PetHouse.Game.Minigames.Colouring;
using PetHouse.Game.Minigames.Frame;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Minigames.Colouring;

public sealed class ColoringRewardTests
{
    // One coin per full 30 s of colouring, at most 10; nothing written under 30 s; finishing with
    // coins leaves as finished, Home as left, and only the finish asks for the picture.
    [Theory]
    [InlineData(29.9f, -1)]
    [InlineData(30f, 1)]
    [InlineData(299f, 9)]
    [InlineData(300f, 10)]
    [InlineData(3000f, 10)]
    public void ColouringTimePaysACoinAFullHalfMinuteUpToTen(float seconds, int saved)
    {
        using EngineHarness harness = EngineHarness.Start();
        SavedData.Init();
        ColoringController? game = null;
        ColoringSave? save = null;
        harness.BuildScene("Colouring", _ =>
        {
            game = new SceneObject("Game").AddComponent<ColoringController>();
            save = new SceneObject("Save").AddComponent<ColoringSave>();
            game.save = save;
        });
        harness.Step();

        game!.isGamePlay = true;
        game.gameTimer = seconds;
        game.BackSelection();
        Assert.Equal(saved, SavedData.GetInt(SaveKeys.CoinsFromPainting, -1));
        Assert.True(save!.shouldRender);
        Assert.Equal(LeaveReason.Finished, game.backType);

        save.shouldRender = false;
        game.Back();
        Assert.False(save.shouldRender);
        Assert.Equal(LeaveReason.Left, game.backType);
    }
}
