using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House;

/// <summary>The coin counter on screen; its total mirrors the saved "Coins".</summary>
public class CoinsBar : Behaviour
{
    public int value;
    public Text? text;

    /// <summary>Sets the total and its text, as a scene controller does at start.</summary>
    public void SetValue(int coins)
    {
        value = coins;
        if (text is not null)
        {
            text.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public virtual void AddCoins(int amount, Vector3 worldPoint)
    {
    }

    public virtual void RemoveCoins(int amount)
    {
    }
}
