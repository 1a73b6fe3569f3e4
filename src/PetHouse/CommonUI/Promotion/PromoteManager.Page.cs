/*
 * Requests the more-games page, keeps its data in mMoreGameData for the display methods, and
 * starts fetching its pictures. RequestMoreGamePage guards the request and FetchPage runs it as a
 * routine.
 */
using System.Collections;
using Engine.Json;

namespace PetHouse.CommonUI.Promotion;

public sealed partial class PromoteManager
{
    /// <summary>
    /// Set before the routine starts, so calls made while the request is under way do not send
    /// another.
    /// </summary>
    private bool pageRequested;

    public static string PageUrl => PromotionSettings.Join(PromotionSettings.Current.PromotionBaseUrl, "/promote_app/more/page_info/v1");

    /// <summary>Asks once per run for the more-games page's content; its pictures are fetched as soon as it arrives.</summary>
    public void RequestMoreGamePage()
    {
        if (pageRequested || mMoreGameData is not null)
        {
            return;
        }

        pageRequested = true;
        StartRoutine(FetchPage());
    }

    private IEnumerator FetchPage()
    {
        string body = JsonUtility.ToJson(new MoreGameRequestModel
        {
            channel = channel,
            appId = appId,
            language = ServerLanguage,
            deviceType = DeviceModel,
            udid = udid,
        });
        MoreGameResponseModel? reply = null;
        yield return Requests.RequestInfo<MoreGameResponseModel>(PageUrl, body, (_, r) => reply = r, null);
        // A missing reply, an act other than 1 and missing data are treated alike.
        if (reply is not { act: 1, data: not null })
        {
            // Asked again the next time a page opens.
            pageRequested = false;
            Log("more-games page not available: " + (reply?.msg ?? "no answer"));
            yield break;
        }

        mMoreGameData = reply.data;
        // Passing true skips the cached copy, so a picture is downloaded anew unless its URL is
        // already among the downloads; empty URLs are ignored.
        foreach (MoreGameBaseItem item in reply.data.appBannerData.Take(MaxBanners).Concat<MoreGameBaseItem>(reply.data.appTableData))
        {
            GetTexture(item.banPic, true);
            GetTexture(item.icon, true);
        }
    }
}
