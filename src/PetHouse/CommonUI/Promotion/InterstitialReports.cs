namespace PetHouse.CommonUI.Promotion;

/// <summary>The report every interstitial panel sends for its show and its taps.</summary>
internal static class InterstitialReports
{
    public static void Send(DisplayInterstitialModel? model, string actionType, bool withVideo)
    {
        PromoteManager? service = PromoteManager.Running;
        if (service is null || model is null)
        {
            return;
        }

        service.ReportAd(model.packageName, actionType, model.pictureId, MoreGame.C.AD_SOURCE_INNER, MoreGame.C.AD_SHOW_TYPE_INTER,
            "inner", string.Empty, withVideo ? model.videoName : string.Empty, withVideo ? model.videoId : string.Empty, model.pictureName);
    }

    /// <summary>Gives an image view the service's picture cache, so a picture is fetched once.</summary>
    public static void Bind(PetHouse.Framework.WebImage? image, string url)
    {
        if (image is null)
        {
            return;
        }

        PromoteManager? service = PromoteManager.Running;
        if (service is not null)
        {
            image.fetchImageAction = service.GetTexture;
            image.cacheImageAction = service.OnTextureFetched;
        }

        image.url = url ?? string.Empty;
    }
}
