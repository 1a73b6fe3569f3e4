using Engine.Core;
using Engine.UI;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.House.Widgets;

/// <summary>Plays the refusal sound when a disabled group is tapped.</summary>
public class UIClickDisabled : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (SceneObject.GetComponent<CanvasGroup>() is { Interactable: false })
        {
            SoundController.Play(Sounds.NotEnough);
        }
    }
}
