namespace PetHouse.CommonUI.DailyBonus;

/// <summary>How a claim came: a tapped day, a day for a video, the tapped box, a box gift for a video.</summary>
public enum ClaimFrom
{
    Day = 0,
    DayMore = 1,
    Box = 2,
    BoxMore = 3,
}
