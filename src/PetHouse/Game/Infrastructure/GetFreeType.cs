namespace Quoxabee;

/// <summary>What a rewarded video is watched for; its number is sent with the video's analytics event.</summary>
public enum GetFreeType
{
    None = 0,
    Wumbi = 1,
    Basketball = 2,
    Jump = 3,
    Football = 4,
    GetCoin = 5,
    UnlockPicture = 6,
    SkipHatching = 7,
    PetHat = 8,
}
