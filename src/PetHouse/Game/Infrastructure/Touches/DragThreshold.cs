using Engine.Core;
using Engine.Device;
using Engine.UI;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>Scales the UI drag threshold with the screen density, so a drag starts after the same finger travel on every screen.</summary>
public class DragThreshold : Behaviour
{
    public EventSystem? eventSystem;
    public int referenceDPI = 100;
    public float referencePixelDrag = 8f;

    protected override void Awake()
    {
        if (eventSystem is null || eventSystem == null)
        {
            eventSystem = GetComponent<EventSystem>() ?? EventSystem.Current;
        }

        UpdatePixelDrag(Screen.Dpi);
    }

    public void UpdatePixelDrag(float screenDpi)
    {
        if (eventSystem is null || eventSystem == null || referenceDPI <= 0)
        {
            return;
        }

        eventSystem.PixelDragThreshold = (int)MathF.Round(referencePixelDrag * screenDpi / referenceDPI);
    }
}
