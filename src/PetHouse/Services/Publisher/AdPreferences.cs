namespace PetHouse.Services.Publisher;

/// <summary>Load preferences the mediation passes on to every network.</summary>
public sealed class AdPreferences
{
    public enum BannerSize
    {
        SMALL = 0,
        LARGE = 1,
        SMART = 2,
    }

    public enum BannerPosition
    {
        TOP = 0,
        BOTTOM = 1,
    }

    public BannerSize banner_size { get; set; }

    public BannerPosition banner_position { get; set; }
}
