/*
 * Carries one SDK answer from QuoxaAds to its subscribers as a read-only pair of event id and
 * text.
 */
namespace PetHouse.Services.Publisher;

/// <summary>One answer of the native ad SDK: which event, and the text it came with.</summary>
public sealed class QuoxaAdsEvent
{
    public QuoxaAdsEvent(eventId id, string? data)
    {
        this.id = id;
        this.data = data;
    }

    /// <summary>
    /// The values run without gaps and follow the callback name slices in QuoxaAdsAndroid: 0 to 5
    /// interstitial, 6 to 12 interstitial video, 13 to 19 rewarded video, 20 to 24 panel. Insert
    /// nothing in the middle without changing both.
    /// </summary>
    public enum eventId
    {
        INTERSTITIAL_LOADED = 0,
        INTERSTITIAL_OPENED = 1,
        INTERSTITIAL_CLICKED = 2,
        INTERSTITIAL_CLOSED = 3,
        INTERSTITIAL_NOFILL = 4,
        INTERSTITIAL_ERROR = 5,
        INTERSTITIAL_VIDEO_LOADED = 6,
        INTERSTITIAL_VIDEO_OPENED = 7,
        INTERSTITIAL_VIDEO_CLOSED = 8,
        INTERSTITIAL_VIDEO_COMPLETED = 9,
        INTERSTITIAL_VIDEO_CLICKED = 10,
        INTERSTITIAL_VIDEO_NOFILL = 11,
        INTERSTITIAL_VIDEO_ERROR = 12,
        REWARDED_VIDEO_LOADED = 13,
        REWARDED_VIDEO_OPENED = 14,
        REWARDED_VIDEO_CLOSED = 15,
        REWARDED_VIDEO_COMPLETED = 16,
        REWARDED_VIDEO_CLICKED = 17,
        REWARDED_VIDEO_NOFILL = 18,
        REWARDED_VIDEO_ERROR = 19,
        PANEL_LOADED = 20,
        PANEL_SHOW = 21,
        PANEL_CLICK = 22,
        PANEL_NOFILL = 23,
        PANEL_ERROR = 24,
        PODUCTION_APP_ID_REQUEST = 25,
    }

    public eventId id { get; }

    /// <summary>
    /// May be null, since the SDK's message is passed on as it came.
    /// </summary>
    public string? data { get; }
}
