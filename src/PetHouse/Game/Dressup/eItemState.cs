namespace PetHouse.Game.Dressup;

/// <summary>A menu cell's lock state.</summary>
public enum eItemState
{
    eItemEnable = 0,
    eItemNeedGetfree = 1,
    eItemNeedStar = 3,
}
