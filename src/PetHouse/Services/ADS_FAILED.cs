namespace PetHouse.Services;

/// <summary>Why an ad failed, as reported in "ads" events.</summary>
public enum ADS_FAILED
{
    None = 0,
    NetworkNotReachable = 1,
    NotReady = 2,
    UserCancel = 3,
    Timeout = 4,
}
