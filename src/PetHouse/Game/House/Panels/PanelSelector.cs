using Engine.Core;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House.Panels;

/// <summary>Shows the new panel once the Christmas gift has been collected, the old one before.</summary>
public class PanelSelector : Behaviour
{
    public SceneObject? oldPanel;
    public SceneObject? newPanel;

    protected override void Start()
    {
        bool collected = SavedData.GetInt(SaveKeys.ChristmasGiftCollected, 0) == 1;
        oldPanel?.SetActive(!collected);
        newPanel?.SetActive(collected);
    }
}
