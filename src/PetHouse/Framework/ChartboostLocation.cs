namespace PetHouse.Framework;

/// <summary>Places at which the bridge asks for an interstitial.</summary>
public enum ChartboostLocation
{
    Default = 0,
    Startup = 1,
    HomeScreen = 2,
    LevelComplete = 3,
}
