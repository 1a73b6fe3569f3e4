using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Room;

/// <summary>Catches pointer presses on its area so they reach nothing behind it.</summary>
public class TriggerCameraMovement : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
    }
}
