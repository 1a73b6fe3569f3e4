/*
 * Drives a page with a list of mini-games above and a native ad below. Create instantiates the
 * template; Awake finds the children by path, wires the buttons and hides the lower part.
 * ShowNativeAd fills that part from one text, starts the picture download, raises the daily count
 * and reports the show. SyncPromotionGames is a coroutine its caller must start; it loads the list
 * held by PromotionItemManager if that is empty and has PromotionRows build the rows. Instance
 * holds the page that woke last, and _nativeAdId ties install taps to the ad on show.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Storage;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using Engine.Web;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>
/// The store-channel native-ad page: the partner's mini-games above, one native ad from the native
/// layer below; it reports impressions and install taps back and counts the ads shown each day.
/// </summary>
public sealed class NativeAdUI : Behaviour
{
    public const string Template = "UI/Prefab/NativeAd";
    public const string OppoNativeAdDailyDisplayCount = "OppoNativeAdDailyDisplayCount";
    public const string InstallLabel = "查看广告";
    public const int PictureTries = 3;
    /// <summary>
    /// A narrower picture counts as a failed download and is requested again, even if it decodes.
    /// </summary>
    public const int MinPictureWidth = 64;
    public const int PictureTimeoutSeconds = 5;
    public const float CloseDelay = 2f;

    public static NativeAdUI? Instance;

    public SceneObject? _templateListItem;
    public RectTransform? _listRoot;
    public Button? _btnClose;
    public Button? _btnMore;
    public Button? _btnNavigateToRandomGame;
    public SceneObject? _bottom;
    public Text? _textTitle;
    public Button? _btnInstall;
    public Button? _btnLargeInstall;
    public Text? _textInstallButton;
    public RawImage? _rawImage;
    public Text? _textDesc;
    public string _nativeAdId = string.Empty;
    public string url = PromotionSettings.Current.PartnerListUrl;

    /// <summary>
    /// Hands StaticState a callback that clears the reference, so that a destroyed page is not kept
    /// across a reset of static state.
    /// </summary>
    static NativeAdUI() => StaticState.Register(static () => Instance = null);

    /// <summary>Opens the page under <paramref name="parent"/>, or under the first root canvas of the loaded scenes.</summary>
    public static NativeAdUI? Create(SceneObject? parent = null)
    {
        // Only a canvas without a parent qualifies; if there is none, the parent stays null and is
        // passed on as null.
        parent ??= SceneObject.FindObjectsOfType<Canvas>().FirstOrDefault(c => c.Transform.Parent is null)?.SceneObject;
        SceneObject? page = AssetBundlePacker.Common.InstantiateDump(Template, parent);
        if (page is null)
        {
            return null;
        }

        // Reuses the component if the template already carries one; a second one would wire the
        // same buttons again.
        return page.GetComponent<NativeAdUI>() ?? page.AddComponent<NativeAdUI>();
    }

    protected override void Awake()
    {
        Instance = this;
        // These paths must match the template's hierarchy. A missing child leaves its field null,
        // and the null checks at each use then skip that part without an error.
        _templateListItem = Find("Top/Scroll View/Viewport/Content/ItemPrefab");
        _listRoot = Find("Top/Scroll View/Viewport/Content")?.Transform as RectTransform;
        _btnClose = Find("Top/BtnClose")?.GetComponent<Button>();
        _btnMore = Find("Top/BtnMore")?.GetComponent<Button>();
        _btnNavigateToRandomGame = Find("Top/BtnNavigateToRandomGame")?.GetComponent<Button>();
        _bottom = Find("Bottom");
        _textTitle = Find("Bottom/Ad/ImageTitle/TextTitle")?.GetComponent<Text>();
        _btnInstall = Find("Bottom/Ad/BtnInstall")?.GetComponent<Button>();
        _btnLargeInstall = Find("Bottom/Ad/BtnLargeInstall")?.GetComponent<Button>();
        _textInstallButton = Find("Bottom/Ad/BtnInstall/Text")?.GetComponent<Text>();
        _rawImage = Find("Bottom/Ad/ImageAd")?.GetComponent<RawImage>();
        _textDesc = Find("Bottom/Ad/ImageDesc/TextDesc")?.GetComponent<Text>();
        _btnClose?.OnClick.AddListener(() => Destroy(SceneObject));
        _btnMore?.OnClick.AddListener(OnClickMore);
        _btnNavigateToRandomGame?.OnClick.AddListener(OnClickNavigateToRandomGame);
        _btnInstall?.OnClick.AddListener(ReportClick);
        _btnLargeInstall?.OnClick.AddListener(ReportClick);
        // The two buttons take turns: this one shows first, and tapping it brings up the
        // random-game button in its place.
        _btnMore?.SceneObject.SetActive(true);
        _btnNavigateToRandomGame?.SceneObject.SetActive(false);
        _bottom?.SetActive(false);
        QVUtils.HideAds();
    }

    private SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>
    /// Reads the id at the time of the tap, so the click goes to the ad shown last.
    /// </summary>
    private void ReportClick() => QVUtils.ReportNativeAdClick(_nativeAdId);

    /// <summary>
    /// Shows the native ad of <paramref name="info"/>: "id#unused#description#picture#title". A text
    /// with fewer fields is refused and logged; nothing is counted or reported for it.
    /// </summary>
    [MessageHandler]
    public void ShowNativeAd(string? info)
    {
        if (string.IsNullOrEmpty(info))
        {
            return;
        }

        // For example, "7#x#Fun#pic#Cat" gives id 7, description Fun, picture pic and title Cat.
        // Fields after the fifth are ignored, and no field may contain '#', since that would shift
        // the ones behind it.
        string[] fields = info.Split('#');
        if (fields.Length < 5)
        {
            Log.Warning("Native ad info needs five fields separated by '#': " + info, this);
            return;
        }

        _bottom?.SetActive(true);
        QVUtils.HideAds();
        // Must be stored before the show report below and before any install tap, as both send
        // this id.
        _nativeAdId = fields[0];
        SetText(_textTitle, fields[4]);
        SetText(_textDesc, fields[2]);
        SetText(_textInstallButton, InstallLabel);
        // The picture arrives later; the count and the show report below neither wait for it nor
        // depend on its success.
        StartRoutine(SyncAdImage(fields[3], 0));
        AddOppoNativeAdDailyDisplayCount();
        QVUtils.ReportNativeAdShow(_nativeAdId);
    }

    public void DelayShow() => PromotionRows.DelayClose(this, _btnClose, CloseDelay);

    private IEnumerator SyncAdImage(string address, int retry)
    {
        while (true)
        {
            Log.Info("获取图片 " + address, this);
            using WebRequest request = WebRequest.Get(address);
            request.SetRequestHeader("Accept-Encoding", "identity");
            request.Timeout = PictureTimeoutSeconds;
            yield return request.Send();
            // An error is only logged here. The body check further down decides, so an answer
            // without a usable picture leads to another round.
            if (request.IsHttpError || request.IsNetworkError)
            {
                Log.Warning(address + "    Error: \n" + request.Error, this);
            }

            // A missing picture will not appear by asking again, so this ends the download without
            // a retry.
            if (request.ResponseCode == 404)
            {
                Log.Warning(address + "    Error: 404", this);
                yield break;
            }

            var texture = new Texture2D(2, 2, address);
            // The order of the checks matters: an empty body is never decoded, and the width is
            // read only after decoding has worked.
            if (request.Bytes.Length > 0 && texture.LoadImage(request.Bytes) && texture.Width >= MinPictureWidth)
            {
                if (_rawImage is not null)
                {
                    _rawImage.Texture = texture;
                }

                yield break;
            }

            // Each round makes a new texture, so a rejected one is destroyed before the next, or
            // failed rounds would pile them up.
            Destroy(texture);
            retry++;
            // The limit counts retries, not requests: the counter goes 1, 2, 3 and stops at 4, so
            // a picture is requested at most four times.
            if (retry > PictureTries)
            {
                yield break;
            }

            Log.Info("SyncAdImage Retry: " + address + "    round:" + retry.ToString(CultureInfo.InvariantCulture), this);
        }
    }

    /// <summary>Fills the mini-game list: fetched once when the list is empty, then a row per entry.</summary>
    public IEnumerator SyncPromotionGames(string listUrl)
    {
        PromotionItemManager? manager = PromotionItemManager.Get;
        // The entries live in the manager and not in this page, so a page opened later can skip
        // the request. A failed fetch leaves the count at zero, and the next call tries again.
        if (manager is not null && manager.TotalItemCount == 0)
        {
            Log.Info("访问服务器 " + listUrl, this);
            using WebRequest request = WebRequest.Get(listUrl);
            Log.Info("创建连接", this);
            yield return request.Send();
            Log.Info(request.Bytes.Length.ToString(CultureInfo.InvariantCulture), this);
            if (request.IsHttpError || request.IsNetworkError)
            {
                Log.Warning("服务器错误" + request.ResponseCode.ToString(CultureInfo.InvariantCulture), this);
            }
            else
            {
                Log.Info("服务器正常", this);
                // Only status 200 is parsed; any other answer without an error is logged and adds
                // no entries.
                if (request.ResponseCode == 200)
                {
                    Log.Info("连接成功", this);
                    Log.Info(Encoding.UTF8.GetString(request.Bytes), this);
                    foreach (PromotionGameData entry in PromotionItemManager.Parse(request.Bytes))
                    {
                        manager.AddData(entry);
                    }
                }
                else
                {
                    Log.Warning("连接不成功" + request.ResponseCode.ToString(CultureInfo.InvariantCulture), this);
                }
            }
        }

        // Runs whether or not the fetch worked; without a manager or entries, the row count passed
        // is zero.
        PromotionRows.Fill(_listRoot, _templateListItem, manager?.TotalItemCount ?? 0);
    }

    public void OnClickMore()
    {
        _btnMore?.SceneObject.SetActive(false);
        _btnNavigateToRandomGame?.SceneObject.SetActive(true);
        // Slides the list to a height of 230 over half a second, at constant speed.
        _listRoot?.TweenAnchoredPosition(new Vector2(0f, 230f), 0.5f).SetEase(Ease.Linear);
    }

    public void OnClickNavigateToRandomGame()
    {
        PromotionItemManager? manager = PromotionItemManager.Get;
        // With no entries there is nothing to draw from, so the tap does nothing until the list
        // has been filled.
        if (manager is null || manager.TotalItemCount == 0)
        {
            return;
        }

        PromotionGameData? pick = manager.GetItemDataByIndex(Rng.Range(0, manager.TotalItemCount));
        if (pick is not null)
        {
            PromotionLinks.NavigateToMiniGame(pick.GamePackageUrl);
        }
    }

    protected override void OnDestroy()
    {
        QVUtils.HideAds();
        // A newer page may have taken over Instance by now, and its reference must survive the end
        // of this one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    // Daily counter --------------------------------------------------------------------------

    public static string TodayKey => OppoNativeAdDailyDisplayCount + Clock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The key ends in the current date, so the first read of a new day finds no stored value and
    /// gives 0; no separate reset is needed.
    /// </summary>
    public static int GetOppoNativeAdDailyDisplayCount() => Preferences.GetInt(TodayKey, 0);

    public static void AddOppoNativeAdDailyDisplayCount()
    {
        Preferences.SetInt(TodayKey, GetOppoNativeAdDailyDisplayCount() + 1);
        // Saved at once, so the count does not depend on a later save before the app ends.
        Preferences.Save();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
