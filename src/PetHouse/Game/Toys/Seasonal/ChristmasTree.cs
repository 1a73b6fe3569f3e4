/*
 * Moves decorations between the popup's box, its large tree and the small tree in the house. Open
 * fills the box through the placeholders, and TreeDecoration asks IsOnTree and GetNewPosZ when a
 * piece is dropped. Close sends the unplaced pieces home, then copies and saves what Placed finds.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quoxabee;

namespace PetHouse.Game.Toys.Seasonal;

/// <summary>
/// The tree popup's large tree: the collected decorations lie in its box, the child drags them
/// onto the tree, and closing copies the arrangement onto the house tree and saves it.
/// </summary>
public class ChristmasTree : Behaviour
{
    public static ChristmasTree? Instance;
    /// <summary>
    /// Shared by all drops and counted downwards: the first two pieces get -0.01 and -0.02, so each
    /// has its own depth.
    /// </summary>
    public static float zPosCounter;

    public RectTransform? decorationTree;
    public Transform? gameTree;
    public Transform? placedDecorationsTransform;
    public Transform? gameTreeDecorations;
    public Transform? decorationPlaceholders;
    public Transform? decorations;

    protected override void Awake() => Instance = this;

    public void Open()
    {
        Instance = this;
        if (decorationPlaceholders is null)
        {
            return;
        }

        foreach (TreeDecorationPlaceholder slot in decorationPlaceholders.SceneObject.GetComponentsInChildren<TreeDecorationPlaceholder>(true))
        {
            slot.HandleSpawns();
        }
    }

    public void Close()
    {
        if (decorations is not null)
        {
            // Pieces still flying back to the box are put in their slots at once.
            foreach (TreeDecoration d in decorations.SceneObject.GetComponentsInChildren<TreeDecoration>())
            {
                d.ReturnToOrigin(true);
            }
        }

        ReflectDecorationsToGame();
        SaveDecorations();
    }

    public void ReflectDecorationsToGame()
    {
        if (gameTreeDecorations is null)
        {
            return;
        }

        // The house tree is rebuilt from scratch. Going from the last child down keeps the
        // remaining indexes valid even if a child leaves the list.
        for (int i = gameTreeDecorations.ChildCount - 1; i >= 0; i--)
        {
            Destroy(gameTreeDecorations.GetChild(i).SceneObject);
        }

        // The offset from the tree is freed of the popup's scale and divided by 100: at scale 2, a
        // piece 300 to the right lands at 1.5. The lower bound prevents division by zero.
        float scale = MathF.Max(Transform.LossyScale.X, 1e-6f);
        foreach (SceneObject placed in Placed())
        {
            Vector3 v = (placed.Transform.Position - Transform.Position) / scale / 100f;
            ChristmasContentController.HouseCopy(placed, gameTreeDecorations, v);
        }
    }

    /// <summary>
    /// World positions are stored, not the scaled house offsets. An empty tree is saved too, as an
    /// empty text, which replaces the earlier arrangement.
    /// </summary>
    public void SaveDecorations() =>
        SavedData.SetString(SaveKeys.ChristmasTreeDecorations, TreeDecorationText.Write(Placed().Select(d => (d.Name, d.Transform.Position))));

    public static float GetNewPosZ()
    {
        zPosCounter -= 0.01f;
        return zPosCounter;
    }

    /// <summary>Whether a screen point lies on the popup tree.</summary>
    public bool IsOnTree(Vector2 screen) => decorationTree is not null && decorationTree.ContainsScreenPoint(screen, null);

    private List<SceneObject> Placed()
    {
        var placed = new List<SceneObject>();
        if (placedDecorationsTransform is null)
        {
            return placed;
        }

        for (int i = 0; i < placedDecorationsTransform.ChildCount; i++)
        {
            SceneObject child = placedDecorationsTransform.GetChild(i).SceneObject;
            // A piece in the child's hand already has this parent, since OnPointerDown moves it
            // here, so touching keeps it out until it is dropped.
            if (child.ActiveSelf && child.GetComponent<TreeDecoration>() is { touching: false })
            {
                placed.Add(child);
            }
        }

        return placed;
    }
}
