using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>What the partner's page and the native-ad page share: their rows and their late close button.</summary>
internal static class PromotionRows
{
    /// <summary>Hides the close button and shows it again after <paramref name="seconds"/>.</summary>
    public static void DelayClose(Behaviour owner, Button? close, float seconds)
    {
        close?.SceneObject.SetActive(false);
        owner.StartRoutine(ShowLater(close, seconds));
    }

    private static IEnumerator ShowLater(Button? close, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        close?.SceneObject.SetActive(true);
    }

    /// <summary>Builds a list's rows from its first child, the row template.</summary>
    public static void Fill(Transform? list, SceneObject? template, int count)
    {
        if (list is null || template is null)
        {
            return;
        }

        for (int i = list.ChildCount - 1; i >= 1; i--)
        {
            SceneObject row = list.GetChild(i).SceneObject;
            row.Transform.SetParent(null);
            EngineObject.Destroy(row);
        }

        for (int i = 0; i < count; i++)
        {
            SceneObject row = SceneObject.Instantiate(template, list);
            row.SetActive(true);
            row.GetComponent<PromotionGameItem>()?.Init(i);
        }
    }
}
