using Engine.Core;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.House.Panels;

/// <summary>The close button of a light popup.</summary>
public class UIButtonClosePopupOnClick : Behaviour
{
    public PopupBase? popup;

    [MessageHandler]
    public void Close()
    {
        popup?.Hide();
        SoundController.Play(Sounds.ButtonExit);
    }
}
