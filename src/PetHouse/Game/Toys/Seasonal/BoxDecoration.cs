using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quoxabee;

namespace PetHouse.Game.Toys.Seasonal;

/// <summary>A slot of the calendar popup's box: how many decorations of its kind the calendar has given.</summary>
public class BoxDecoration : Behaviour
{
    public const string AmountKeyPrefix = "Calendar2020_decoration";

    public int index;
    public Color colour = Color.White;
    public Color placeholderColour = new(1f, 1f, 1f, 0.3f);

    /// <summary>The decoration's picture once one is collected, and the empty slot's; without them the slot is tinted by colour.</summary>
    public Sprite? sprite;
    public Sprite? spritePlaceholder;
    public int amount;
    public Image? decoration;

    protected override void OnEnable()
    {
        amount = SavedData.GetInt(AmountKeyPrefix + index, 0);
        Show();
    }

    public void AddAmount()
    {
        amount++;
        SavedData.SetInt(AmountKeyPrefix + index, amount);
        Show();
    }

    private void Show()
    {
        if (decoration is null)
        {
            return;
        }

        if (sprite is not null && spritePlaceholder is not null)
        {
            decoration.Sprite = amount > 0 ? sprite : spritePlaceholder;
            decoration.Color = Color.White;
            return;
        }

        decoration.Color = amount > 0 ? colour : placeholderColour;
    }
}
