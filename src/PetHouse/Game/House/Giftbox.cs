using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>One gift box lying in the house.</summary>
public class Giftbox : Behaviour
{
    public GiftboxType type;
    public GiftData? giftData;
    public int giftCoinsAmount;

    /// <summary>Runs instead of the usual opening when set (the house character's box).</summary>
    public Action? onTouched;

    public virtual void Touched() => onTouched?.Invoke();
}
