/*
 * Begins the machine's matching once per click: the inherited test marks the click, and clicked()
 * consumes it before the sound plays.
 */
using PetHouse.Game.House.Breeding;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>The breeding machine's start button.</summary>
public class ButtonMachineStart : Button
{
    public Machine? machine;

    protected override void Update()
    {
        ClickTest();
        if (!clicked())
        {
            return;
        }

        SoundController.Play(Sounds.ButtonClick);
        // Without a machine the click is still used up and heard.
        machine?.BeginMatching();
    }
}
