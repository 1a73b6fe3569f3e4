using Engine.Logging;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>
/// Opens links that promotion data brought from a server. Only store ("market:") and https links
/// leave the app, and only past the parental gate; anything else is refused and logged.
/// </summary>
public static class PromotionLinks
{
    public static bool IsAllowed(string? link)
    {
        if (string.IsNullOrWhiteSpace(link) || !Uri.TryCreate(link.Trim(), UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == "market" && uri.AbsoluteUri.Length > "market:".Length);
    }

    /// <summary>Opens <paramref name="link"/> outside the app, behind the gate; false when the link is refused.</summary>
    public static bool Open(string? link)
    {
        if (!IsAllowed(link))
        {
            Log.Error("PROMOTE: refused to open a link that is not https or market: " + (link ?? "(none)"));
            return false;
        }

        Log.Info("OpenURL:<color=blue>" + link + "</color>");
        QVUtils.OpenURL(link, false);
        return true;
    }

    /// <summary>Makes <paramref name="button"/> (its earlier listeners dropped) click and open <paramref name="link"/>.</summary>
    public static void OpenOnClick(Engine.UI.Button? button, string link)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            PromoteManager.Running?.PlayClickSound();
            Open(link);
        });
    }

    /// <summary>Asks the native side to open a partner mini-game, behind the gate; an empty or odd id is refused.</summary>
    public static bool NavigateToMiniGame(string? packageUrl)
    {
        if (string.IsNullOrWhiteSpace(packageUrl) || packageUrl.Any(char.IsControl) || packageUrl.Contains("#$#", StringComparison.Ordinal))
        {
            Log.Error("PROMOTE: refused mini-game address: " + (packageUrl ?? "(none)"));
            return false;
        }

        QVUtils.NavigateToMiniGame(packageUrl);
        return true;
    }
}
