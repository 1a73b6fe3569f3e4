namespace PetHouse.CommonUI.Promotion;

/// <summary>The kind of a more-games icon, reported to the native layer by name.</summary>
#pragma warning disable IDE1006, CA1707 // the names are sent as they stand
public enum MoreGameType
{
    moregame_butt_main_entry = 0,
    moregame_butt_game_own = 1,
}
#pragma warning restore IDE1006, CA1707
