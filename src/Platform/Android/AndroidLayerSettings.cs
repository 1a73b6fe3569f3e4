namespace Platform.Android;

/// <summary>
/// What the stand-in device answers and how its simulated ads behave. The host fills these from
/// its options; tests change them before or while the game runs.
/// </summary>
public sealed class AndroidLayerSettings
{
    public const string DefaultChannel = "GOOGLE_PLAY";

    public string ChannelName { get; set; } = DefaultChannel;

    public string PackageName { get; set; } = "com.pethouse.game";

    public string VersionName { get; set; } = "1.0.0";

    /// <summary>Advertising id (action 105); empty makes the game ask for the vendor id.</summary>
    public string DeviceId { get; set; } = "00000000-0000-4000-8000-000000000001";

    /// <summary>Vendor id (action 112).</summary>
    public string VendorDeviceId { get; set; } = "00000000-0000-4000-8000-000000000002";

    public string OsFullName { get; set; } = "Android OS 13 / API-33";

    public string DeviceType { get; set; } = "android_phone";

    /// <summary>"Y" when a network is reachable.</summary>
    public string NetworkAvailable { get; set; } = "Y";

    public string WifiAvailable { get; set; } = "Y";

    /// <summary>Highest bridge protocol version this layer accepts.</summary>
    public int NativeVersion { get; set; } = 2;

    /// <summary>The device's temporary folder; null uses the engine's temporary cache folder.</summary>
    public string? TemporaryPath { get; set; }

    public bool MoreGameEnabled { get; set; } = true;

    /// <summary>The store page the phone's more-games dialog (action 25) leads to.</summary>
    public string MoreGamesPage { get; set; } = "market://search?q=pub:Quoxabee";

    /// <summary>The makers' page the phone's for-parents dialog (action 63) leads to.</summary>
    public string ForParentsPage { get; set; } = "https://www.quoxabee.example/for-parents";

    /// <summary>Answer to the rating-reward parameters query (action 148).</summary>
    public string RatingRewardParams { get; set; } = "{\"ifButtShow\":true,\"buttCloseCountdown\":3}";

    // Ads ------------------------------------------------------------------------------------

    /// <summary>Name of the ad network the callbacks report as their source.</summary>
    public string AdSource { get; set; } = "standin";

    public bool RewardedVideoReady { get; set; } = true;

    public RewardedVideoOutcome RewardedVideoOutcome { get; set; } = RewardedVideoOutcome.Rewarded;

    /// <summary>Seconds a rewarded video plays before it finishes (or the child closes it).</summary>
    public float RewardedVideoSeconds { get; set; } = 3f;

    public bool InterstitialReady { get; set; } = true;

    public float InterstitialSeconds { get; set; } = 2f;

    /// <summary>Banner sizes in pixels by ad-size letter; '5' (automatic) is the screen width by <see cref="AutoBannerHeight"/>.</summary>
    public Dictionary<char, (int Width, int Height)> BannerSizes { get; } = new()
    {
        ['1'] = (320, 50),
        ['2'] = (300, 250),
        ['3'] = (468, 60),
        ['4'] = (728, 90),
    };

    public int AutoBannerHeight { get; set; } = 50;

    /// <summary>Whether the publisher's ad SDK fills a panel ad.</summary>
    public bool PanelReady { get; set; } = true;

    /// <summary>Seconds the publisher's ad SDK takes to answer a load.</summary>
    public float AdLoadSeconds { get; set; } = 0.5f;

    // Dialogs --------------------------------------------------------------------------------

    /// <summary>
    /// Whether the native dialogs wait for a person's tap (<see cref="AndroidLayer.DialogShown"/>,
    /// <see cref="AndroidLayer.Answer"/>) instead of answering by themselves on the times below.
    /// </summary>
    public bool AskThePerson { get; set; }

    /// <summary>Seconds until the child taps OK in a native message box.</summary>
    public float MessageBoxSeconds { get; set; } = 0.5f;

    /// <summary>Whether the child confirms the native quit dialog.</summary>
    public bool ConfirmQuit { get; set; } = true;

    public float QuitDialogSeconds { get; set; } = 0.5f;

    // Channel switches -----------------------------------------------------------------------

    /// <summary>Answers of the channel-switch class by action; an action not listed answers null.</summary>
    public Dictionary<int, string?> ChannelSwitches { get; } = new()
    {
        [1000] = "Y", // store allowed
        [1001] = "N",
        [1101] = "Y",
        [1102] = "Y",
        [1103] = "Y",
        [1104] = "Y",
        [1106] = "Y",
        [1108] = "Y",
        [1301] = "N",
        [1302] = "N",
        [1303] = "N",
        [1402] = "english",
        [1501] = "N",
        [1502] = "0",
    };
}
