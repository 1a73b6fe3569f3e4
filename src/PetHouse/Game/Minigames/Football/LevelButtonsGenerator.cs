using System.Numerics;
using Engine.Core;
using Engine.Resources;
using Engine.Scenes;
using Engine.UI;
using Quoxabee;

namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// The developers' list of football levels: one button per level template in the packed resources;
/// a button records the level's name and reloads the scene, which then plays that level.
/// </summary>
public sealed class LevelButtonsGenerator : Behaviour
{
    public const float ButtonSpacing = 20f;

    /// <summary>The button template, also the first button: its first child carries the button, whose first child the label.</summary>
    public SceneObject? level;
    public string generatedPath = "Generated";
    public List<string> levels = [];
    public RectTransform? rect;

    public List<string> GetAllLevelNames() => GetLevelNames(PackedResources.LoadAll<SceneObject>(generatedPath));

    public static List<string> GetLevelNames(IEnumerable<SceneObject> templates) => templates.Select(t => t.Name).ToList();

    public static void SetLevelToPlay(string id)
    {
        SavedData.SetString(SaveKeys.FootballTestLevel, id);
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>"Level: " and the template's name (a copy's suffix taken off, the template's own name kept whole).</summary>
    public static string LabelOf(string name) => "Level: " + FootballController.WithoutCloneSuffix(name);

    protected override void Start()
    {
        rect = SceneObject.Transform as RectTransform;
        levels = GetAllLevelNames();
        if (level is null || levels.Count == 0)
        {
            return;
        }

        for (int i = 1; i < levels.Count; i++)
        {
            SceneObject button = SceneObject.Instantiate(level, level.Transform.Position, Quaternion.Identity, Transform);
            Wire(button, levels[i]);
            if (rect is not null && button.Transform is RectTransform added && level.Transform is RectTransform first)
            {
                // Each button below the one before, as the list's layout stacks them.
                added.AnchoredPosition = first.AnchoredPosition - new Vector2(0f, i * (first.SizeDelta.Y + ButtonSpacing));
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + added.SizeDelta.Y + ButtonSpacing);
            }
        }

        Wire(level, levels[0]);
    }

    private static void Wire(SceneObject button, string name)
    {
        if (button.Transform.ChildCount == 0)
        {
            return;
        }

        Transform first = button.Transform.GetChild(0);
        if (first.SceneObject.GetComponent<Button>() is { } press)
        {
            press.OnClick.RemoveAllListeners();
            press.OnClick.AddListener(() => SetLevelToPlay(name));
        }

        if (first.ChildCount > 0 && first.GetChild(0).SceneObject.GetComponent<Text>() is { } label)
        {
            label.Value = LabelOf(name);
        }
    }
}
