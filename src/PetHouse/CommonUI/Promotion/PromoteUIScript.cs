/*
 * Builds and animates the more-games page. Awake finds the panel and Update keeps it fitted to the
 * safe area and turns the banner pages. OpenP1 shows the entry button, whose tap calls
 * IsDataValid: with content ready OpenP2 slides the page in, otherwise a link opens. IsDataValid
 * fills the two lists from the running PromoteManager, and OpenP2 builds the banners and then the
 * rows from them, in that order because the rows are placed by the banner height. Close plays the
 * opening backwards and then runs the caller's callback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Resources;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace PetHouse.CommonUI.Promotion;

/// <summary>
/// The makers' own more-games page: fitted to the safe area, it slides up with a paged row of
/// banners above a list of promoted apps, and is opened by its small more-games button.
/// </summary>
public sealed class PromoteUIScript : Behaviour
{
    public const string ButtonTemplate = "MoreGameButton";
    public const string BannerTemplate = "BannerItem";
    public const string TableTemplate = "TableItem";
    /// <summary>
    /// Width divided by height: a page 1080 wide gets banners 400 high.
    /// </summary>
    public const float BannerAspect = 2.7f;
    public const float RowHeight = 100f;
    /// <summary>
    /// Vertical position the page slides in from and back out to; it has to exceed the page's
    /// height for the page to leave the screen fully.
    /// </summary>
    public const float Offscreen = -2000f;
    public const float PageTurnSeconds = 3f;

    public enum SimDevice
    {
        None = 0,
        iPhoneX = 1,
        iPhoneXsMax = 2,
    }

    /// <summary>
    /// Read only in the editor; elsewhere GetSafeArea returns the device's own area.
    /// </summary>
    public static SimDevice Sim = SimDevice.iPhoneX;

    /// <summary>
    /// Each rectangle holds x, y, width and height as fractions of the screen, portrait first and
    /// landscape second; GetSafeArea picks by that index.
    /// </summary>
    public static readonly Rect[] NSA_iPhoneX = [new Rect(0f, 0.04187192f, 1f, 0.9039409f), new Rect(0.054187194f, 0.056f, 0.89162564f, 0.944f)];
    public static readonly Rect[] NSA_iPhoneXsMax = [new Rect(0f, 0.03794643f, 1f, 0.9129464f), new Rect(0.04910714f, 0.050724637f, 0.90178573f, 0.9492754f)];

    public MoreGameButtonScript? mMoreGameButton;
    public RectTransform? P2;
    public RectTransform? Mask;
    public RectTransform? root;
    public RectTransform? bannerRoot;
    public RectTransform? tableRoot;
    public RectTransform? bannerView;
    public RectTransform? bgPanel;
    public Button? close;
    public AudioClip? closeSound;
    public RectTransform? Panel;
    /// <summary>
    /// Holds the area as reported, before ConformX and ConformY alter it. The zero start makes the
    /// first Refresh apply any real area.
    /// </summary>
    public Rect LastSafeArea = new(0f, 0f, 0f, 0f);
    public bool ConformX = true;
    public bool ConformY = true;
    /// <summary>
    /// Written by CreateBanner and read by CreateTable, which hangs the rows below the banners.
    /// </summary>
    public float bannerHeight;
    public PageView? mPageView;
    public bool isChinese;
    public Action? mOnClickClose;
    /// <summary>
    /// Seconds gathered by Update since the last automatic page turn.
    /// </summary>
    public float t;

    private MoreGameButtonScript? buttonTemplate;
    /// <summary>
    /// Replaced only by IsDataValid; the page is built from whatever its last call left here.
    /// </summary>
    private List<DisplayModel> _banners = new();
    private List<DisplayModel> _tables = new();

    /// <summary>
    /// Looks the service up at each call, so it may start after this page; without a service the
    /// list is empty.
    /// </summary>
    public Func<List<DisplayModel>> getBanners => () => PromoteManager.Running?.GetBanners() ?? new List<DisplayModel>();

    public Func<List<DisplayModel>> getTables => () => PromoteManager.Running?.GetTables() ?? new List<DisplayModel>();

    /// <summary>The page's banners and rows that have their pictures, as the last validity check found them.</summary>
    public IReadOnlyList<DisplayModel> Banners => _banners;

    public IReadOnlyList<DisplayModel> Tables => _tables;

    protected override void Awake()
    {
        buttonTemplate = PackedResources.Load<SceneObject>(ButtonTemplate)?.GetComponent<MoreGameButtonScript>();
        CanvasScaler? scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler is not null)
        {
            // Landscape scales by the width (0), portrait and square by the height (1).
            scaler.MatchWidthOrHeight = Screen.Width > Screen.Height ? 0f : 1f;
        }

        bgPanel?.SceneObject.SetActive(false);
        Mask?.SceneObject.SetActive(false);
        if (close is not null)
        {
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(() => StartRoutine(Close()));
        }

        // The page's second child must be its panel, so reordering the children of the template
        // breaks this. A node of another kind gives null and ends in the error below.
        Panel = Transform.ChildCount > 1 ? Transform.GetChild(1) as RectTransform : null;
        if (Panel is null)
        {
            Log.Error("The more-games page " + SceneObject.Name + " has no rectangle node as its second child: the safe area cannot be applied", this);
            Destroy(SceneObject);
            return;
        }

        // Fits the panel before the first Update, so the page does not start out in the wrong
        // place.
        Refresh();
    }

    /// <summary>
    /// Awake has run by now. OpenP1 asks again, which covers a service that starts later than this
    /// page.
    /// </summary>
    protected override void Start() => PromoteManager.Running?.RequestMoreGamePage();

    protected override void Update()
    {
        // Polled every frame because turning the device changes the area; Refresh does nothing
        // while it stays the same.
        Refresh();
        if (t > PageTurnSeconds)
        {
            t = 0f;
            if (mPageView is not null)
            {
                // The page after totalPage is 0, so totalPage is treated as the last index: with
                // totalPage 2 the turns run 0, 1, 2, 0.
                mPageView.GotoPage((mPageView.currentPage + 1) % (mPageView.totalPage + 1), true);
            }
        }

        t += Time.DeltaTime;
    }

    // Safe area -------------------------------------------------------------------------------

    public Rect GetSafeArea()
    {
        if (!Application.IsEditor || Sim == SimDevice.None)
        {
            return Screen.SafeArea;
        }

        bool portrait = Screen.Height > Screen.Width;
        Rect n = (Sim == SimDevice.iPhoneX ? NSA_iPhoneX : NSA_iPhoneXsMax)[portrait ? 0 : 1];
        // Scales the fractions to pixels: the portrait iPhoneX entry on a 1125 x 2436 screen gives
        // y = 102 and height = 2202.
        return new Rect(n.X * Screen.Width, n.Y * Screen.Height, n.Width * Screen.Width, n.Height * Screen.Height);
    }

    public void Refresh()
    {
        Rect safe = GetSafeArea();
        if (!safe.Equals(LastSafeArea))
        {
            ApplySafeArea(safe);
        }
    }

    public void ApplySafeArea(Rect r)
    {
        // Stored before r is altered below. Storing the altered one would make Refresh see a
        // change every frame whenever ConformX or ConformY is off.
        LastSafeArea = r;
        if (Panel is null || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }

        // With an axis switched off the panel spans the full screen along it and ignores the safe
        // area there.
        if (!ConformX)
        {
            r = new Rect(0f, r.Y, Screen.Width, r.Height);
        }

        if (!ConformY)
        {
            r = new Rect(r.X, 0f, r.Width, Screen.Height);
        }

        // Anchors are fractions of the parent, so pixels are divided by the screen size: y = 102
        // and height 2202 on 2436 give about 0.042 and 0.946.
        Panel.AnchorMin = new Vector2(r.X / Screen.Width, r.Y / Screen.Height);
        Panel.AnchorMax = new Vector2((r.X + r.Width) / Screen.Width, (r.Y + r.Height) / Screen.Height);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            Panel.SceneObject.Name, r.X, r.Y, r.Width, r.Height, Screen.Width, Screen.Height));
    }

    // Opening and closing ---------------------------------------------------------------------

    public void OpenP1(bool chinese, Func<DisplayModel?>? getTexAction, Func<List<DisplayModel>>? getBannersAction, Func<List<DisplayModel>>? getTablesAction)
    {
        _ = (getTexAction, getBannersAction, getTablesAction);
        // The button is made once, beside P2 under the same parent, and reused by later calls.
        if (mMoreGameButton is null && buttonTemplate is not null && P2?.Transform.Parent is { } parent)
        {
            SceneObject made = SceneObject.Instantiate(buttonTemplate.SceneObject, parent);
            // The check below takes an active button as already shown and returns, so a fresh copy
            // has to start inactive.
            made.SetActive(false);
            mMoreGameButton = made.GetComponent<MoreGameButtonScript>();
        }

        if (mMoreGameButton is null || mMoreGameButton.SceneObject.ActiveSelf)
        {
            return;
        }

        isChinese = chinese;

        // The page's content is asked for once the service runs; the button may come first.
        PromoteManager.Running?.RequestMoreGamePage();
        mMoreGameButton.Show(null);
        var rect = (RectTransform)mMoreGameButton.Transform;
        rect.LocalScale = Vector3.One;
        // Anchors at opposite corners with zero offsets stretch the button's rectangle over its
        // whole parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        mMoreGameButton.SceneObject.SetActive(true);
        MoreGameButtonScript button = mMoreGameButton;
        // Assigned, not added, so repeated calls leave one handler. Validity is tested at the tap,
        // which lets pictures that arrived after the button appeared count.
        button.OnClick = () =>
        {
            if (IsDataValid())
            {
                StartRoutine(OpenP2());
                button.Hide();
            }
            else
            {
                PromotionLinks.Open(button.DefaultURL);
            }
        };
        P2?.SceneObject.SetActive(false);
        bgPanel?.SceneObject.SetActive(false);
    }

    /// <summary>Opens the page directly; <paramref name="onClickClose"/> runs once it has closed.</summary>
    public void OnClickMoreGame(Action? onClickClose)
    {
        // Passing null keeps the callback set earlier.
        if (onClickClose is not null)
        {
            mOnClickClose = onClickClose;
        }

        StartRoutine(OpenP2());
    }

    public void CloseAll()
    {
        StartRoutine(Close());
        mMoreGameButton?.Hide();
    }

    public void OpenInterstitial()
    {
    }

    /// <summary>
    /// Refreshes both lists as a side effect, keeping only entries whose picture is loaded. The
    /// page needs at least one of each: two banners and no row icon give false, though the lists
    /// are still replaced.
    /// </summary>
    public bool IsDataValid()
    {
        List<DisplayModel>? banners = getBanners();
        List<DisplayModel>? tables = getTables();
        if (banners is null || tables is null)
        {
            return false;
        }

        _banners = banners.Where(b => b.banner != null).ToList();
        _tables = tables.Where(r => r.icon != null).ToList();
        return _banners.Count > 0 && _tables.Count > 0;
    }

    private IEnumerator OpenP2()
    {
        // Mask is on only while the page moves; OpenP2 and Close both switch it off after their
        // animation.
        Mask?.SceneObject.SetActive(true);
        P2?.SceneObject.SetActive(false);
        Graphic? dim = bgPanel?.SceneObject.GetComponent<Graphic>();
        if (dim is not null)
        {
            yield return dim.TweenFade(1f, 0.4f).WaitForCompletion();
        }

        bgPanel?.SceneObject.SetActive(true);
        if (P2 is not null)
        {
            // Placed off screen before it is activated, so the page never flashes at its old
            // position.
            P2.AnchoredPosition = new Vector2(0f, Offscreen);
            P2.SceneObject.SetActive(true);
            yield return P2.TweenAnchoredPosition(Vector2.Zero, 0.5f).SetEase(Ease.OutCubic).WaitForCompletion();
        }

        Mask?.SceneObject.SetActive(false);
        // Runs once P2 is active and in place, since both builders take their width from it.
        // CreateTable also needs the bannerHeight set here.
        CreateBanner();
        CreateTable();
        if (root is not null && bannerRoot is not null && tableRoot is not null)
        {
            // The content is as tall as both parts together: banners of 400 and two rows of 100
            // give 600.
            root.SizeDelta = new Vector2(root.SizeDelta.X, bannerRoot.SizeDelta.Y + tableRoot.SizeDelta.Y);
        }

        yield return null;
    }

    private IEnumerator Close()
    {
        if (closeSound is not null)
        {
            SceneObject.GetComponent<AudioSource>()?.PlayOneShot(closeSound);
        }

        Mask?.SceneObject.SetActive(true);
        if (P2 is not null)
        {
            yield return P2.TweenAnchoredPosition(new Vector2(0f, Offscreen), 0.5f).SetEase(Ease.InCubic).WaitForCompletion();
            P2.SceneObject.SetActive(false);
        }

        Graphic? dim = bgPanel?.SceneObject.GetComponent<Graphic>();
        if (dim is not null)
        {
            yield return dim.TweenFade(0f, 0.4f).WaitForCompletion();
        }

        bgPanel?.SceneObject.SetActive(false);
        Mask?.SceneObject.SetActive(false);
        // Called once everything is hidden but before the unload, so the caller does not wait for
        // that.
        mOnClickClose?.Invoke();
        yield return PackedResources.UnloadUnused();
    }

    // Content ---------------------------------------------------------------------------------

    private float PageWidth => P2 is null ? 0f : P2.Rect.Width;

    public void CreateBanner()
    {
        SceneObject? template = PackedResources.Load<SceneObject>(BannerTemplate);
        if (template is null || bannerRoot is null || bannerView is null)
        {
            return;
        }

        float w = PageWidth;
        bannerHeight = w / BannerAspect;
        // The strip holds the banners side by side: three on a page 1080 wide make it 3240 wide.
        bannerRoot.SizeDelta = new Vector2(w * _banners.Count, w / BannerAspect);
        bannerView.SizeDelta = new Vector2(bannerView.SizeDelta.X, bannerHeight);
        mPageView = bannerView.SceneObject.GetComponent<PageView>();
        // The page is rebuilt at each opening, so the items of the previous one must go first.
        Clear(bannerRoot);
        for (int i = 0; i < _banners.Count; i++)
        {
            SceneObject item = SceneObject.Instantiate(template, bannerRoot);
            var rect = (RectTransform)item.Transform;
            rect.LocalScale = Vector3.One;
            item.GetComponent<BannerItemScript>()?.Setup(_banners[i], i);
            // Size and position come after Setup, so they override any that it sets.
            rect.SizeDelta = new Vector2(w, bannerHeight);
            rect.AnchoredPosition = new Vector2(w * i, 0f);
        }
    }

    public void CreateTable()
    {
        SceneObject? template = PackedResources.Load<SceneObject>(TableTemplate);
        if (template is null || tableRoot is null)
        {
            return;
        }

        float w = PageWidth;
        tableRoot.SizeDelta = new Vector2(w, RowHeight * _tables.Count);
        // Negative y points down, which puts the first row directly under the banners.
        tableRoot.AnchoredPosition = new Vector2(0f, -bannerHeight);
        Clear(tableRoot);
        for (int i = 0; i < _tables.Count; i++)
        {
            SceneObject item = SceneObject.Instantiate(template, tableRoot);
            var rect = (RectTransform)item.Transform;
            rect.LocalScale = Vector3.One;
            // Rows are numbered from 1, while banners get their index from 0.
            item.GetComponent<TableItemScript>()?.Setup(_tables[i], i + 1);
            rect.SizeDelta = new Vector2(w, RowHeight);
            rect.AnchoredPosition = new Vector2(0f, -RowHeight * i);
        }
    }

    private static void Clear(RectTransform parent)
    {
        // Runs backwards because detaching a child shifts the indexes of those after it.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = parent.GetChild(i).SceneObject;
            // Detached first so the parent is empty at once, even if Destroy takes effect later;
            // old items would otherwise sit among the new ones.
            child.Transform.SetParent(null);
            Destroy(child);
        }
    }
}
