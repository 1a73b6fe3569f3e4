/*
 * Runs the partner's page from creation to closing. Create instantiates the prefab under the UI
 * root; Awake then publishes Instance and finds the widgets, and Start fetches the list and holds
 * back the close button. FetchPage stores the entries in PromotionItemManager before it has
 * PromotionRows build the rows, because each row reads its entry from there. Closing either hides
 * the page, which Open can show again, or destroys it.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using Engine.Web;

namespace PetHouse.CommonUI.Promotion;

/// <summary>The partner's mini-game page: a list of icons and names fetched when it opens.</summary>
public sealed class PromotionGameUI : Behaviour
{
    public const string Template = "UI/Prefab/PromotionGame";
    public const string RootName = "UiRoot";
    public const string RowPath = "Scroll View/Viewport/Content/ItemPrefab";
    public const string ListPath = "Scroll View/Viewport/Content";
    public const string ClosePath = "BtnClose";
    public const float CloseDelay = 2f;

    public static PromotionGameUI? Instance;

    /// <summary>
    /// Read once as the component is constructed; a later change of PromotionSettings.Current does
    /// not reach this page.
    /// </summary>
    public string url = PromotionSettings.Current.PartnerListUrl;
    public SceneObject? _templateListItem;
    public Transform? _listRoot;
    public Button? _btnClose;

    static PromotionGameUI() => StaticState.Register(static () => Instance = null);

    public static PromotionGameUI? Create()
    {
        SceneObject? parent = SceneObject.Find(RootName);
        SceneObject? page = AssetBundlePacker.Common.InstantiateDump(Template, parent);
        return page?.GetComponent<PromotionGameUI>() ?? page?.AddComponent<PromotionGameUI>();
    }

    public static void Open()
    {
        // Only a hidden page can be reopened, and without a new fetch; after a destroy, Create has
        // to be called first.
        if (Instance is null || !IsAlive(Instance))
        {
            return;
        }

        Instance.SceneObject.SetActive(true);
        Instance.DelayShow();
    }

    protected override void Awake()
    {
        Instance = this;
        _templateListItem = Transform.Find(RowPath)?.SceneObject;
        _listRoot = Transform.Find(ListPath);
        _btnClose = Transform.Find(ClosePath)?.SceneObject.GetComponent<Button>();
        _btnClose?.OnClick.AddListener(OnClickClose);
    }

    protected override void Start()
    {
        StartRoutine(FetchPage());
        DelayShow();
    }

    public void DelayShow() => PromotionRows.DelayClose(this, _btnClose, CloseDelay);

    private IEnumerator FetchPage()
    {
        using WebRequest request = WebRequest.Get(url);
        yield return request.Send();
        if (request.IsHttpError || request.IsNetworkError)
        {
            yield break;
        }

        if (request.ResponseCode != 200)
        {
            Log.Warning("连接不成功" + request.ResponseCode.ToString(CultureInfo.InvariantCulture), this);
            yield break;
        }

        Log.Info(Encoding.UTF8.GetString(request.Bytes), this);
        PromotionItemManager? manager = PromotionItemManager.Get;
        if (manager is null)
        {
            yield break;
        }

        List<PromotionGameData> entries = PromotionItemManager.Parse(request.Bytes);
        foreach (PromotionGameData entry in entries)
        {
            manager.AddData(entry);
        }

        manager.TotalDataCount = entries.Count;
        // Zeroed before the new rows exist, because their icon loads raise it.
        manager.DownloadIconCount = 0;
        PromotionRows.Fill(_listRoot, _templateListItem, entries.Count);
    }

    public void OnClickClose()
    {
        PromotionItemManager? manager = PromotionItemManager.Get;
        // Equal counts mean that the icons are all in, so the page is worth keeping for Open. With
        // 12 entries and 11 icons it is destroyed instead, and the next Create fetches again.
        if (manager is not null && manager.DownloadIconCount == manager.TotalDataCount)
        {
            SceneObject.SetActive(false);
            return;
        }

        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        // A newer page may already have taken Instance; an older one being destroyed must not
        // clear it.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
