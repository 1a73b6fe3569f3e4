/*
 * Turns fetched promotion data into the models that icons, the more-games page and interstitial
 * panels display. Pictures come through GetTexture, which answers null while a download runs, so a
 * model may lack its picture until a later call. GetRandomIcon tries the entry icons first, then a
 * game of the settings, then the default icon. entryModels keeps one model per entry between
 * calls, while the page lists are built anew on each call.
 */
using Engine.Randomness;
using Engine.Rendering;
using Engine.Resources;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

public sealed partial class PromoteManager
{
    public const string DefaultIconPath = "krmoregame_button_default";
    public const string DefaultIconsFolder = "moregame/defaulticons/";
    public const int DefaultRoundAngle = 30;
    /// <summary>
    /// FetchPage uses the same limit, so the banners fetched ahead are the ones GetBanners returns.
    /// </summary>
    public const int MaxBanners = 5;

    private Texture2D? mDefaultIcon;
    /// <summary>
    /// Keyed by object identity, so two entries with equal contents still keep separate models.
    /// </summary>
    private readonly Dictionary<MoreGameEntryData, DisplayModel> entryModels = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Loaded on first read; a load that gives null is tried again on the next read.
    /// </summary>
    public Texture2D? defaultIcon => mDefaultIcon ??= PackedResources.Load<Texture2D>(DefaultIconPath);

    /// <summary>A promoted game of the settings for this channel, with its shipped icon; null when there is none.</summary>
    public DisplayModel? GetRandomDefault()
    {
        keyValuePair? game = I18N.GetRandomPromoteGame();
        if (game is null)
        {
            return null;
        }

        // The icon is named by the part of the key before the first underscore: "abc_1_2" gives
        // "abc", and a key without one is used whole.
        int underscore = game.key.IndexOf('_', StringComparison.Ordinal);
        string name = underscore < 0 ? game.key : game.key[..underscore];
        Texture2D? icon = PackedResources.Load<Texture2D>(DefaultIconsFolder + name);
        // A game without a shipped icon counts as no game, which sends GetRandomIcon on to
        // defaultIcon.
        if (icon == null)
        {
            return null;
        }

        return new DisplayModel { icon = icon, link = game.value, roundAngle = DefaultRoundAngle, markType = "ad" };
    }

    /// <summary>A random entry icon; null before the entry icons arrived.</summary>
    public DisplayModel? GetEntryTexAction()
    {
        if (mMoreGameEntryDataList is null)
        {
            return null;
        }

        // Data that arrived empty gives a model without an icon, unlike the null above;
        // GetRandomIcon passes it on only when isSelfFetchEnable is set.
        if (mMoreGameEntryDataList.Length == 0)
        {
            return new DisplayModel { roundAngle = DefaultRoundAngle };
        }

        MoreGameEntryData entry = mMoreGameEntryDataList[Rng.Range(0, mMoreGameEntryDataList.Length)];
        string url = entry.lowIconUrl ?? string.Empty;
        string link = entry.appLaunchUrl ?? string.Empty;
        if (isPromoteLogEnabled)
        {
            Log("MoreGame Internal Get Random:" + link);
        }

        // The rotating icons ask every few seconds: an entry's model is made again only when its
        // picture changed. Readers only read it.
        Texture2D? icon = GetTexture(url);
        // Two nulls also match, so the same model is returned while the picture is still missing.
        // Once GetTexture delivers one, the references differ and a new model replaces it.
        if (entryModels.TryGetValue(entry, out DisplayModel? kept) && ReferenceEquals(kept.icon, icon))
        {
            return kept;
        }

        var model = new DisplayModel
        {
            icon = icon,
            iconUrl = url,
            textureId = LastSegment(url),
            link = link,
            markType = entry.markType ?? string.Empty,
            roundAngle = entry.roundAngle,
        };
        entryModels[entry] = model;
        return model;
    }

    /// <summary>What a more-games icon shows: an entry icon, else a default game of the settings, else the default icon.</summary>
    public DisplayModel GetRandomIcon(bool isSelfFetchEnable)
    {
        if (IsEntryDataReady)
        {
            DisplayModel? m = GetEntryTexAction();
            // With isSelfFetchEnable the caller also takes a model whose icon is still null; it
            // can work from iconUrl. Without it, a missing icon falls through to the defaults.
            if (m is not null && (m.icon != null || isSelfFetchEnable))
            {
                return m;
            }
        }

        return GetRandomDefault() ?? new DisplayModel { icon = defaultIcon };
    }

    /// <summary>A random app of the more-games page; null without page data.</summary>
    public DisplayModel? GetTexAction()
    {
        MoreGameDataModel? page = mMoreGameData;
        if (page is null)
        {
            return null;
        }

        string url = string.Empty;
        string link = string.Empty;
        // Pictures already in the cache index are preferred, as they can show at once. The index
        // also holds banners and entry icons; a URL that is no row's icon leaves the link empty.
        if (mCachedTextures.Count > 0)
        {
            url = mCachedTextures.Keys.ElementAt(Rng.Range(0, mCachedTextures.Count));
            TableItem? row = page.appTableData.FirstOrDefault(r => r.icon == url);
            if (row is not null)
            {
                link = row.link;
                Log("MoreGame Internal Get Cached:" + link);
            }
        }
        else if (page.appTableData.Count > 0)
        {
            TableItem row = page.appTableData[Rng.Range(0, page.appTableData.Count)];
            url = row.icon;
            link = row.link;
            Log("MoreGame Internal Get Random:" + link);
        }

        // With no cached picture and no rows the URL is empty, so the result is a model without
        // icon or link rather than null.
        return new DisplayModel { icon = GetTexture(url), textureId = LastSegment(url), link = link };
    }

    /// <summary>
    /// Each call asks GetTexture again, so a picture that arrived since the last call appears in
    /// the new list.
    /// </summary>
    public List<DisplayModel> GetBanners() =>
        mMoreGameData is null ? new List<DisplayModel>() : mMoreGameData.appBannerData.Take(MaxBanners).Select(i => PageModel(i, false)).ToList();

    public List<DisplayModel> GetTables() =>
        mMoreGameData is null ? new List<DisplayModel>() : mMoreGameData.appTableData.Select(i => PageModel(i, true)).ToList();

    /// <summary>
    /// textureId comes from the banner picture, not the icon, and only table rows get a button
    /// text.
    /// </summary>
    private DisplayModel PageModel(MoreGameBaseItem item, bool isRow) => new()
    {
        appName = item.appName,
        icon = GetTexture(item.icon),
        desc = item.desc,
        banner = GetTexture(item.banPic),
        textureId = LastSegment(item.banPic),
        launchUrl = item.launchUrl,
        packageName = item.appId,
        link = item.link,
        buttonText = isRow ? (I18N.isChinese ? "安装" : "Install") : string.Empty,
    };

    public DisplayModel GetInterstitialInfo() => new();

    /// <summary>The current interstitial as the panels show it; null unless one is ready. It stays current.</summary>
    public DisplayInterstitialModel? GetInterstitialDisplayModel()
    {
        // This check has to come first: it may take an entry off the queue or move unready videos
        // to the back, and leaves the accepted one as currentInterstitial.
        if (!isInterstitialReady)
        {
            return null;
        }

        InterstitialDataModel? c = currentInterstitial;
        if (c is null)
        {
            return null;
        }

        // An entry carries picture or video material, or neither, so each missing side becomes
        // empty strings instead of null.
        return new DisplayInterstitialModel
        {
            videoUrl = c.materialsVid?.vid ?? string.Empty,
            videoSkipDelay = c.videoJumpDelay,
            gameIconUrl = c.icon,
            gameName = c.appName,
            gameDesc = c.materialsVid?.desc ?? string.Empty,
            isShowSkip = c.isVideoSkip,
            bgUrl = c.materialsVid?.pic ?? string.Empty,
            appLink = c.appLink,
            packageName = c.appId,
            pictureId = c.materialsPic?.pic ?? string.Empty,
            pictureName = c.materialsPic?.pic ?? string.Empty,
            videoName = c.materialsVid?.name ?? string.Empty,
            videoId = c.materialsVid?.vid ?? string.Empty,
        };
    }
}
