using PetHouse.Game.Minigames.Sequence;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

// Scenes no game entry opens, started the way the host's --scene option starts them.
internal sealed partial class Play
{
    /// <summary>Starts the game in the scene called <paramref name="name"/> instead of the launch scene.</summary>
    public static Play Scene(string name, Action? seedStore = null)
    {
        var play = new Play(new GameRun());
        if (seedStore is not null)
        {
            SavedData.Init();
            seedStore();
            SavedData.Save();
        }

        play.Game.Harness.LoadScene(name);
        play.Game.Step(2);
        return play;
    }

    public static SequenceController Sequence =>
        SequenceController.instance ?? throw new Xunit.Sdk.XunitException("the sequence scene is not running");

    /// <summary>Steps until the order has been shown and the game waits for the child's taps.</summary>
    public void WaitForTurn(float seconds = 20f) =>
        Assert.True(Game.StepUntil(() => Sequence.state == SequenceState.WaitingForInput, seconds), $"the order was not shown (state {Sequence.state})");

    /// <summary>Taps the pets in <paramref name="order"/>, one after another, as the child repeats what was shown.</summary>
    public void TapPets(IEnumerable<int> order)
    {
        foreach (int pet in order)
        {
            Tap(SceneData.Minigames.Sequence.SequenceScene.PetName + pet.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Game.StepSeconds(0.1f);
        }
    }
}
