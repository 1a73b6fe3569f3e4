using Engine.Core;
using Engine.Device;
using Engine.Logging;
using PetHouse.Framework;

namespace PetHouse.Services.Publisher;

/// <summary>
/// The publisher's privacy policy: online the page opens in the app (after the parental gate),
/// offline a popup says so and offers to try again. Nothing in this game opens it; only the
/// popup's own try-again button calls <see cref="Show"/> again.
/// </summary>
public sealed class PrivacyPolicyController
{
    public const string POPUP_TEMPLATE = "Prefabs/PrivacyPolicyPopup";
    public const string ROOT_OBJECT_NAME = "Quoxabee";

    /// <summary>Built-in policy page of the publisher's second brand.</summary>
    public const string FIZZ_AND_DOT_PRIVACY_URL = "https://www.fizzanddot.example/privacy_policy/embedded";

    /// <summary>Built-in policy page of the publisher.</summary>
    public const string QUOXABEE_PRIVACY_URL = "https://www.quoxabee.example/privacy_policy/embeded";

    /// <summary>Not used: the popup finds itself from the template.</summary>
    public SceneObject? pop_up;

    public static void Show()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            SceneObject? root = SceneObject.Find(ROOT_OBJECT_NAME);
            SceneObject? popup = QVUtils.InstantiatePrefab(POPUP_TEMPLATE, root?.Transform.Parent?.SceneObject);
            if (popup is null)
            {
                Log.Error("Privacy policy: the popup template " + POPUP_TEMPLATE + " is missing");
            }

            return;
        }

        string url = GetPrivacyPolicyURL();
        if (!IsOpenableLink(url))
        {
            Log.Warning("Privacy policy: the link '" + url + "' is neither https nor a store link; not opened");
            return;
        }

        // In the app, without insets or history buttons: the native browser's in-app page.
        QVUtils.OpenURL(url, true);
    }

    public static string GetPrivacyPolicyURL()
    {
        if (AppConfig.settings is { } settings && !string.IsNullOrEmpty(settings.privacy_policy_link))
        {
            return settings.privacy_policy_link;
        }

        return AppConfig.account == AppConfig.ACCOUNT_FIZZ_AND_DOT ? FIZZ_AND_DOT_PRIVACY_URL : QUOXABEE_PRIVACY_URL;
    }

    public static (int Left, int Top, int Right, int Bottom) GetWebViewPadding() => (0, 0, 0, 0);

    /// <summary>Only https pages and store links leave the app; a configured text could name anything.</summary>
    public static bool IsOpenableLink(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out Uri? address)
        && (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == "market" && address.Host.Length > 0));
}
