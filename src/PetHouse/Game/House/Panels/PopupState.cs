namespace PetHouse.Game.House.Panels;

/// <summary>States of a light popup.</summary>
public enum PopupState
{
    Inactive = 0,
    BeginShow = 1,
    BeginHide = 2,
    Active = 3,
    CoolDown = 4,
}
