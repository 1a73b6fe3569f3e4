/*
 * Runs the inherited click test every frame, and on a detected click plays the button sound and
 * tells the assigned machine to begin matching.
 */
using PetHouse.Game.House;

namespace PetHouse.Game.Infrastructure;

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

        SoundController.instance?.PlaySound(Sounds.ButtonClick, 1f, false, 0f, 0f);
        machine?.BeginMatching();
    }
}
