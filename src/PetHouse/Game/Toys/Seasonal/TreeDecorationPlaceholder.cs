using Engine.Core;
using Quoxabee;

namespace PetHouse.Game.Toys.Seasonal;

/// <summary>A slot of the tree popup's box: it holds the decorations of one calendar kind collected and not yet on the tree.</summary>
public class TreeDecorationPlaceholder : Behaviour
{
    public int index;
    public SceneObject? decoration;
    public int amount;
    public int amountSpawned;

    public void HandleSpawns()
    {
        amount = SavedData.GetInt(BoxDecoration.AmountKeyPrefix + index, 0);
        if (decoration is null || decoration.Transform.Parent is not { } box)
        {
            return;
        }

        decoration.SetActive(false);
        while (amountSpawned < amount)
        {
            SceneObject copy = SceneObject.Instantiate(decoration, box);
            copy.Name = SceneObject.Name;
            copy.Transform.Position = Transform.Position;
            copy.SetActive(true);
            amountSpawned++;
        }
    }
}
