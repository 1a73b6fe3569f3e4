/*
 * Counts seconds for the product, the mini-game and the current page, each as a running total plus
 * the server time at which the open stretch began. Game and page calls reset or book the totals. A
 * pause or an ad's start adds the open stretch to them, while a resume or an ad's end just moves
 * the start marks, so the gap is never added. Init attaches the ad handlers to the current
 * framework object, and Dispose detaches them from that same object. The handlers stop and restart
 * the clocks and report through KestruneHelper.Track. Pause and ad clock handling needs a
 * StartGame with a non-empty name first.
 */
using System.Globalization;
using System.Text;
using Engine.Logging;
using PetHouse.Framework;

namespace PetHouse.Services;

/// <summary>
/// Play time of the product and of each mini-game on the server clock, counted only while the
/// app is in front and no full-screen ad shows; also turns the framework's ad notifications
/// into analytics events.
/// </summary>
public sealed class KSUtils : NodoSingleton<KSUtils>
{
    public const string MainAppName = "MainApp";

    /// <summary>
    /// Seconds settled up to m_SessionStartTime. The open stretch is missing until SettlePlayTime
    /// or OnApplicationQuit adds it, so a read in mid-game gives the last settled total.
    /// </summary>
    public double m_Playtime;
    public double m_PlayMiniGametime;
    public DateTime m_SessionStartTime;
    public DateTime m_SessionMiniGameStartTime;
    public string m_GameName = string.Empty;
    public string m_miniGameName = string.Empty;
    /// <summary>
    /// One entry per page, because EnterPage looks the key up before it adds. A list keeps the
    /// order in which pages were first left.
    /// </summary>
    public List<KeyValuePair<string, double>>? m_PagePlayTimeDict;
    /// <summary>
    /// Seconds of the open page gathered before a pause or an ad; EnterPage moves them into the
    /// list and sets this back to 0.
    /// </summary>
    public double m_TempPagePlayTime;
    public DateTime m_PageSessionStartTime;
    public string m_CurrentPage = string.Empty;
    public int m_startGameSource = 1;

    /// <summary>
    /// Remembered so that Dispose removes the handlers from the object that got them, even if
    /// ServicesFramework.Current has changed since.
    /// </summary>
    private IServicesFramework? subscribed;

    public double playtime => m_Playtime;

    public double playminigametime => m_PlayMiniGametime;

    public string gameName => m_GameName;

    public string minigameName => m_miniGameName;

    public int setStartGameSource
    {
        set => m_startGameSource = value;
    }

    public int getStartGameSource => m_startGameSource;

    public static DateTime GetServerDateTimeNow() => ServerClock.GetServerDateTimeNow();

    public static int GetNetworkStyle()
    {
        IServicesFramework framework = ServicesFramework.Current;
        // Wi-Fi is asked first, so 1 is Wi-Fi, 2 any other network and 3 none. OnInterstitialFail
        // relies on the 3.
        return framework.IsWifiNetworkAvailable() ? 1 : framework.IsNetworkAvailable() ? 2 : 3;
    }

    public static string GetKSAdsNetState()
    {
        IServicesFramework framework = ServicesFramework.Current;
        // Same order of tests as GetNetworkStyle, giving text for the ad events instead of a
        // number.
        return framework.IsWifiNetworkAvailable() ? "ReachableViaLocalAreaNetwork"
            : framework.IsNetworkAvailable() ? "ReachableViaCarrierDataNetwork"
            : "NotReachable";
    }

    /// <summary>
    /// Restarts the product and page counts but leaves the mini-game clock alone. A null name is
    /// stored as empty, which the pause, ad and quit handlers read as no game running.
    /// </summary>
    public void StartGame(string gameName)
    {
        m_Playtime = 0;
        m_SessionStartTime = GetServerDateTimeNow();
        m_GameName = gameName ?? string.Empty;
        m_PagePlayTimeDict = new List<KeyValuePair<string, double>>();
        m_TempPagePlayTime = 0;
        m_PageSessionStartTime = GetServerDateTimeNow();
    }

    public void StartMiniGame(string minigameName)
    {
        m_SessionMiniGameStartTime = GetServerDateTimeNow();
        m_PlayMiniGametime = 0;
        m_miniGameName = minigameName ?? string.Empty;
    }

    /// <summary>
    /// Settles both clocks, so the product total is brought up to date as well. m_PlayMiniGametime
    /// stays readable until the next StartMiniGame sets it to 0.
    /// </summary>
    public void EndMiniGame(string gameName)
    {
        SettlePlayTime();
        m_miniGameName = string.Empty;
    }

    /// <summary>
    /// The total survives the end of the game; clearing the name is what makes later pauses, ads
    /// and the quit skip their counting.
    /// </summary>
    public void EndGame(string gameName)
    {
        SettlePlayTime();
        m_GameName = string.Empty;
    }

    /// <summary>
    /// Books the page being left. With 10 s on a page, an ad, then 5 s more, AdStarted has put 10
    /// into m_TempPagePlayTime, the 5 are added here, and 15 are booked. An empty last page books
    /// nothing.
    /// </summary>
    public void EnterPage(string pageNumber, string lastPageNumber)
    {
        m_CurrentPage = pageNumber ?? string.Empty;
        if (!string.IsNullOrEmpty(lastPageNumber))
        {
            DateTime now = GetServerDateTimeNow();
            double d = (now - m_PageSessionStartTime).TotalSeconds;
            // A clock that reads earlier than the mark gives a negative stretch; it is dropped so
            // that a total cannot shrink.
            if (d > 0)
            {
                m_TempPagePlayTime += d;
            }

            m_PageSessionStartTime = now;
            m_PagePlayTimeDict ??= new List<KeyValuePair<string, double>>();
            int index = m_PagePlayTimeDict.FindIndex(e => e.Key == lastPageNumber);
            if (index < 0)
            {
                m_PagePlayTimeDict.Add(new KeyValuePair<string, double>(lastPageNumber, m_TempPagePlayTime));
            }
            else
            {
                m_PagePlayTimeDict[index] = new KeyValuePair<string, double>(lastPageNumber, m_PagePlayTimeDict[index].Value + m_TempPagePlayTime);
            }
        }

        m_TempPagePlayTime = 0;
    }

    /// <summary>"{house:30,shop:12,}": whole seconds per page in the order pages were first left.</summary>
    public string GetPagePlayTimeDictString()
    {
        var text = new StringBuilder("{");
        foreach ((string page, double seconds) in m_PagePlayTimeDict ?? new List<KeyValuePair<string, double>>())
        {
            // The cast cuts the fraction off, so 30.9 is written as 30. A comma follows each page,
            // the last one included, and no pages at all gives "{}".
            text.Append(page).Append(':').Append(((long)seconds).ToString(CultureInfo.InvariantCulture)).Append(',');
        }

        return text.Append('}').ToString();
    }

    protected override void Init()
    {
        // Gives the marks a real time, so that a settle before any StartGame or StartMiniGame does
        // not measure from the default DateTime.
        m_SessionStartTime = GetServerDateTimeNow();
        m_SessionMiniGameStartTime = GetServerDateTimeNow();
        m_PageSessionStartTime = GetServerDateTimeNow();

        subscribed = ServicesFramework.Current;
        subscribed.OnAdsClick += OnAdsClick;
        subscribed.OnInterstitialStart += OnInterstitialStart;
        subscribed.OnInterstitialStop += OnInterstitialStop;
        subscribed.OnInterstitialFail += OnInterstitialFail;
        subscribed.OnGetFreeRewardVideoStart += OnRewardVideoStart;
        subscribed.OnGetFreeRewardVideoClose += OnRewardVideoClose;
        subscribed.OnBannerShow += OnBannerShow;
    }

    protected override void Dispose()
    {
        if (subscribed is null)
        {
            return;
        }

        subscribed.OnAdsClick -= OnAdsClick;
        subscribed.OnInterstitialStart -= OnInterstitialStart;
        subscribed.OnInterstitialStop -= OnInterstitialStop;
        subscribed.OnInterstitialFail -= OnInterstitialFail;
        subscribed.OnGetFreeRewardVideoStart -= OnRewardVideoStart;
        subscribed.OnGetFreeRewardVideoClose -= OnRewardVideoClose;
        subscribed.OnBannerShow -= OnBannerShow;
        subscribed = null;
    }

    // The base keeps the subscriptions when an instance goes away; a rejected duplicate subscribed too.
    protected override void OnDestroy()
    {
        Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// A game started at second 100, paused at 130, resumed at 190 and settled at 200 counts 30 +
    /// 10 = 40 seconds; the 60 away are skipped because resuming moves the marks without adding.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (m_GameName.Length == 0)
        {
            return;
        }

        if (paused)
        {
            SettlePlayTime();
            AccruePageTime();
        }
        else
        {
            DateTime now = GetServerDateTimeNow();
            m_SessionStartTime = now;
            m_SessionMiniGameStartTime = now;
        }

        // Needed in both cases: after a pause the seconds just gathered must not be added again,
        // and after a resume the time away must not count.
        m_PageSessionStartTime = GetServerDateTimeNow();
    }

    protected override void OnApplicationQuit()
    {
        // The product itself, under MainAppName, sends no "gameEnd"; a named game does.
        if (m_GameName.Length > 0 && m_GameName != MainAppName)
        {
            // Leaving the open page for an empty one books its last stretch.
            EnterPage(string.Empty, m_CurrentPage);
            double d = (GetServerDateTimeNow() - m_SessionStartTime).TotalSeconds;
            if (d > 0)
            {
                m_Playtime += d;
            }

            KestruneHelper.Track("gameEnd", m_GameName, m_Playtime, 1);
        }

        base.OnApplicationQuit();
    }

    /// <summary>
    /// Adds the open stretch to both totals and moves both marks to now, so a second call adds just
    /// the seconds since the first.
    /// </summary>
    private void SettlePlayTime()
    {
        DateTime now = GetServerDateTimeNow();
        double d = (now - m_SessionStartTime).TotalSeconds;
        if (d > 0)
        {
            m_Playtime += d;
        }

        m_SessionStartTime = now;

        now = GetServerDateTimeNow();
        double d2 = (now - m_SessionMiniGameStartTime).TotalSeconds;
        if (d2 > 0)
        {
            // A trace of the mini-game clock, not a fault.
            Log.Info("curTime = " + now.ToString(CultureInfo.InvariantCulture) + ",lastTime = "
                + m_SessionMiniGameStartTime.ToString(CultureInfo.InvariantCulture) + "," + d2.ToString(CultureInfo.InvariantCulture));
            m_PlayMiniGametime += d2;
        }

        m_SessionMiniGameStartTime = now;
    }

    /// <summary>
    /// Leaves m_PageSessionStartTime where it is; both callers move it straight afterwards, or the
    /// same seconds would be added twice.
    /// </summary>
    private void AccruePageTime()
    {
        double d = (GetServerDateTimeNow() - m_PageSessionStartTime).TotalSeconds;
        if (d > 0)
        {
            m_TempPagePlayTime += d;
        }
    }

    private void AdStarted()
    {
        if (m_GameName.Length == 0)
        {
            return;
        }

        SettlePlayTime();
        AccruePageTime();
        m_PageSessionStartTime = GetServerDateTimeNow();
    }

    /// <summary>
    /// Adds nothing to the totals: the stretch before the ad was booked by AdStarted, and moving
    /// the marks drops the length of the ad.
    /// </summary>
    private void AdStopped()
    {
        if (m_GameName.Length == 0)
        {
            return;
        }

        DateTime now = GetServerDateTimeNow();
        m_SessionStartTime = now;
        m_SessionMiniGameStartTime = now;
        m_PageSessionStartTime = now;
    }

    /// <summary>
    /// Kinds 1, 2 and 3 choose the event name; other kinds send nothing. In these ad events the
    /// first value is the step: 1 shown, 2 closed, 3 failed, 4 clicked.
    /// </summary>
    private void OnAdsClick(int kind)
    {
        string net = GetKSAdsNetState();
        switch (kind)
        {
            case 1:
                KestruneHelper.Track("banner", 4, 1, string.Empty, net);
                break;
            case 2:
                KestruneHelper.Track("interstitial", 4, 1, string.Empty, net);
                break;
            case 3:
                KestruneHelper.Track("rewardedVideo", 4, ServicesFramework.Current.GetFreeType, string.Empty, net);
                break;
        }
    }

    /// <summary>
    /// The clocks stop whether or not the channel lets the event through, since that check sits
    /// inside Track.
    /// </summary>
    private void OnInterstitialStart()
    {
        AdStarted();
        KestruneHelper.Track("interstitial", 1, 1, string.Empty, GetKSAdsNetState());
    }

    private void OnInterstitialStop()
    {
        AdStopped();
        KestruneHelper.Track("interstitial", 2, 1, string.Empty, GetKSAdsNetState());
    }

    private void OnInterstitialFail()
    {
        // The first reason that fits wins: no network, then an ad that is ready and still was not
        // shown, then no ad loaded.
        string reason = GetNetworkStyle() == 3 ? "NetworkNotReachable"
            : ServicesFramework.Current.IsInterstitialReady() ? "Cooldown"
            : "NotReady";
        KestruneHelper.Track("interstitial", 3, 1, reason, GetKSAdsNetState());
    }

    private void OnRewardVideoStart(string key, int rewarded)
    {
        AdStarted();
        KestruneHelper.Track("rewardedVideo", 1, ServicesFramework.Current.GetFreeType, string.Empty, GetKSAdsNetState());
    }

    /// <summary>
    /// Restarts the clocks and sends no event, unlike the end of an interstitial.
    /// </summary>
    private void OnRewardVideoClose(string key, int rewarded) => AdStopped();

    private void OnBannerShow() => KestruneHelper.Track("banner", 1, 1, string.Empty, GetKSAdsNetState());
}
