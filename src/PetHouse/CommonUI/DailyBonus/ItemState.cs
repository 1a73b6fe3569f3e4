namespace PetHouse.CommonUI.DailyBonus;

/// <summary>A day tile's state: claimed, claimable now, or anything else.</summary>
public enum ItemState
{
    Got = 0,
    PreGot = 1,
    Normal = 2,
}
