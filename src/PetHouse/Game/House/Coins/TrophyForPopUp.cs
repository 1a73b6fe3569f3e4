using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quoxabee;

namespace PetHouse.Game.House.Coins;

/// <summary>The basketball win popup's trophy: the level just won, and the last one only once.</summary>
public class TrophyForPopUp : Behaviour
{
    public Sprite?[] trophies = [];
    public Image? trophy;

    protected override void OnEnable() => SetTrophyImage();

    public void SetTrophyImage()
    {
        SceneObject? shown = trophy?.SceneObject;
        if (SavedData.GetInt(SaveKeys.AllTrophiesCollected, 0) == 1)
        {
            shown?.SetActive(false);
            return;
        }

        int level = SavedData.GetInt(SaveKeys.TrophyLevel, 0);
        if (trophy is not null && level >= 1 && level <= trophies.Length)
        {
            trophy.Sprite = trophies[level - 1];
            trophy.SetNativeSize();
        }
        else
        {
            shown?.SetActive(false);
        }

        if (level >= 1 && level == trophies.Length)
        {
            SavedData.SetInt(SaveKeys.AllTrophiesCollected, 1);
        }
    }
}
