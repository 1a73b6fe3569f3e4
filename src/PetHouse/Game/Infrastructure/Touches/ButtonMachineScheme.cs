using Engine.Hosting;
using Engine.Logging;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>The breeding machine's button that shows the breeding recipes.</summary>
public class ButtonMachineScheme : Button
{
    /// <summary>The house's breeding-scheme window; the window registers itself here.</summary>
    public static IMachineSchemePopup? machineSchemePopup;

    static ButtonMachineScheme() => StaticState.Register(static () => machineSchemePopup = null);

    protected override void Update()
    {
        ClickTest();
        if (!clicked())
        {
            return;
        }

        if (machineSchemePopup is null)
        {
            Log.Warning("ButtonMachineScheme: no breeding-scheme window");
        }
        else
        {
            machineSchemePopup.Init();
            machineSchemePopup.Show();
        }

        SoundController.Play(Sounds.ButtonClick);
    }
}
