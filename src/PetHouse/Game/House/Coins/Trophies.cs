using Engine.Core;
using Quoxabee;

namespace PetHouse.Game.House.Coins;

/// <summary>The basketball trophy shelf: one trophy per level won, the newest shown last.</summary>
public class Trophies : Behaviour
{
    public SceneObject?[] trophies = [];
    public SceneObject? shelf;
    public int trophieLevel;

    public void InitTrophies()
    {
        trophieLevel = SavedData.GetInt(SaveKeys.TrophyLevel, 0);
        HideAll();
        DisplayShelf();
        DisplayTrophies();
    }

    public void HideAll()
    {
        foreach (SceneObject? trophy in trophies)
        {
            trophy?.SetActive(false);
        }
    }

    public void DisplayShelf()
    {
        if (trophieLevel <= 0)
        {
            shelf?.SetActive(false);
            return;
        }

        shelf?.SetActive(true);
        if (trophies.Length > 0 && trophies[^1] is { } last)
        {
            World.instance?.ExtendRoomWidth(last.Transform.Position.X);
        }
    }

    /// <summary>Every trophy but the newest, which the house shows on its own (at once or after its reward scroll).</summary>
    public void DisplayTrophies()
    {
        for (int i = 0; i < trophies.Length && i < trophieLevel - 1; i++)
        {
            trophies[i]?.SetActive(true);
        }
    }

    public void DisplayNewTrophy()
    {
        int newest = trophieLevel - 1;
        if (newest >= 0 && newest < trophies.Length)
        {
            trophies[newest]?.SetActive(true);
        }
    }

    public (float min, float max) GetMinMax()
    {
        float min = 0f;
        float max = 0f;
        foreach (SceneObject? trophy in trophies)
        {
            if (trophy is { ActiveSelf: true })
            {
                float x = trophy.Transform.Position.X;
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }
        }

        return (min, max);
    }

    /// <summary>The x of trophy object <paramref name="index"/>, or the shelf's x when there is none.</summary>
    public float TrophyX(int index) =>
        index >= 0 && index < trophies.Length && trophies[index] is { } trophy
            ? trophy.Transform.Position.X
            : (shelf?.Transform.Position.X ?? Transform.Position.X);
}
