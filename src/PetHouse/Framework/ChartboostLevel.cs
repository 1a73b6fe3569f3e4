namespace PetHouse.Framework;

/// <summary>Places at which the ad layer may show an interstitial.</summary>
public enum ChartboostLevel
{
    LEVEL_START_UP = 0,
    LEVEL_CLICK_PLAY_BUTTON = 1,
    LEVEL_RESUME = 2,
    LEVEL_PICTURE = 3,
    LEVEL_LOADING_IN_GAME = 4,
    LEVEL_LOADING_OUT_GAME = 5,
}
