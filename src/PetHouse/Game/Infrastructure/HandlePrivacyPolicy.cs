using Engine.Core;
using Engine.Device;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Config;

namespace PetHouse.Game.Infrastructure;

/// <summary>The privacy button: the click sound, then the developer's privacy page in the channel's language.</summary>
public class HandlePrivacyPolicy : Behaviour
{
    /// <summary>Where the developer's privacy pages live.</summary>
    public const string PrivacyHost = CommonTemplate.MakersSite;

    public const string ChinesePath = "/showPrivacyPolicyZh";
    public const string EnglishPath = "/privacy_policy.html";

    [MessageHandler]
    public void ShowPrivacyPolicy()
    {
        SoundController.Play(Sounds.ButtonClick);
        string? path = QVChannelUtils.GetLanguageByChannel() switch
        {
            SystemLanguage.Chinese => ChinesePath,
            SystemLanguage.English => EnglishPath,
            _ => null,
        };

        // The link passes the parental gate inside OpenURL.
        if (path is not null)
        {
            QVUtils.OpenURL(PrivacyHost + path, true);
        }
    }
}
