using System.Globalization;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;

namespace Platform.Android;

/// <summary>
/// The device side of the makers' Android layer, simulated: it answers queries from its settings,
/// plays ads and dialogs on a clock driven by the engine's frames, and answers with text messages
/// to the game's application object, delivered on the main thread through the engine's inbox.
/// Tests script it: every call is recorded, answers can come from a table, and any message can be
/// injected.
/// </summary>
public sealed partial class AndroidLayer
{
    public const string MainClass = "qv.utils.KRLibraryAndroidEngyn";
    public const string ChannelClass = "com.vorlix.jni.ChannelUtils";
    public const string AdClass = "com.vorlix.jni.AdUtils";

    /// <summary>The object the layer addresses all its answers to.</summary>
    public const string ReceiverName = "_KRLibraryEngyn_";

    public const string CallbackMethod = "Native_Callback";
    public const string BackgroundMethod = "ApplicationDidEnterBackground";
    public const string ForegroundMethod = "ApplicationWillEnterForeground";

    private const string Separator = "#$#";

    private readonly List<NativeCall> calls = new();
    private readonly Dictionary<int, Func<string, string?>> answers = new();
    private readonly Dictionary<int, Func<string, string?>> channelAnswers = new();
    private readonly List<(double Due, string Method, string Text)> scheduled = new();
    private readonly Dictionary<int, (NativeDialog Dialog, Action<string> Answer)> openDialogs = new();
    private int nextDialogId = 1;
    private double clock;
    private double adBusyUntil = double.NegativeInfinity;

    private AndroidLayer(AndroidLayerSettings settings) => Settings = settings;

    /// <summary>The layer of the current runtime; one with default settings is made on first use.</summary>
    public static AndroidLayer Current => EngineRuntime.Current.GetService(static r => Attach(r, new AndroidLayerSettings()));

    public AndroidLayerSettings Settings { get; }

    /// <summary>A full-screen ad starts ("video" or "interstitial", and how many seconds it plays); the host shows it.</summary>
    public event Action<string, float>? FullScreenAdShown;

    /// <summary>A native dialog opens and waits for <see cref="Answer"/> (only while <see cref="AndroidLayerSettings.AskThePerson"/>).</summary>
    public event Action<NativeDialog>? DialogShown;

    /// <summary>A dialog was answered and is gone (its id).</summary>
    public event Action<int>? DialogClosed;

    /// <summary>Dialogs shown and not answered yet, oldest first.</summary>
    public IReadOnlyList<NativeDialog> OpenDialogs => openDialogs.Values.Select(d => d.Dialog).OrderBy(d => d.Id).ToList();

    public IReadOnlyList<NativeCall> Calls => calls;

    public bool BannerVisible { get; private set; }

    /// <summary>The ad-size letter of the banner last shown.</summary>
    public char BannerSize { get; private set; } = '1';

    /// <summary>The switch tag last set through the ad class.</summary>
    public string? AdSwitchTag { get; private set; }

    /// <summary>Seconds of simulated device time (frames' unscaled time).</summary>
    public double DeviceTime => clock;

    /// <summary>Replaces the current runtime's layer with one on these settings.</summary>
    public static AndroidLayer Install(EngineRuntime runtime, AndroidLayerSettings settings)
    {
        AndroidLayer layer = Attach(runtime, settings);
        runtime.SetService(layer);
        return layer;
    }

    private static AndroidLayer Attach(EngineRuntime runtime, AndroidLayerSettings settings)
    {
        var layer = new AndroidLayer(settings);
        AndroidLayerClock clockSystem = runtime.GetSystem<AndroidLayerClock>();
        clockSystem.Layer = layer;
        return layer;
    }

    // Scripting ------------------------------------------------------------------------------

    /// <summary>Calls of one action, in order.</summary>
    public IEnumerable<NativeCall> CallsOf(int action) => calls.Where(c => c.Action == action);

    public void ClearCalls() => calls.Clear();

    /// <summary>Answers a query of the main class from this value (null included) instead of the settings.</summary>
    public void SetAnswer(int action, string? answer) => answers[action] = _ => answer;

    /// <summary>Answers a query of the main class by its parameter.</summary>
    public void SetAnswer(int action, Func<string, string?> answer) => answers[action] = answer;

    public void ClearAnswer(int action) => answers.Remove(action);

    /// <summary>Answers a channel switch from this value instead of the settings.</summary>
    public void SetChannelAnswer(int action, string? answer) => channelAnswers[action] = _ => answer;

    /// <summary>Delivers a callback message ("tag#$#value#$#action") on the next frame.</summary>
    public void InjectCallback(string message) => SendToGame(CallbackMethod, message);

    public void InjectCallback(int tag, string value, int action) =>
        InjectCallback(Message(tag, value, action));

    /// <summary>Delivers a text message to the application object's handler on the next frame.</summary>
    public void SendToGame(string method, string? text)
    {
        MainThread.Post(() => Deliver(method, text));
    }

    public void EnterBackground() => SendToGame(BackgroundMethod, null);

    public void EnterForeground() => SendToGame(ForegroundMethod, null);

    /// <summary>The person tapped a button of an open dialog; an unknown dialog or button is logged and dropped.</summary>
    public void Answer(int dialogId, string button)
    {
        if (!openDialogs.TryGetValue(dialogId, out (NativeDialog Dialog, Action<string> Answer) open))
        {
            Log.Warning($"Android layer: no open dialog {dialogId} to answer");
            return;
        }

        if (!open.Dialog.Buttons.Contains(button))
        {
            Log.Warning($"Android layer: dialog {dialogId} has no button \"{button}\"");
            return;
        }

        openDialogs.Remove(dialogId);
        open.Answer(button);
        DialogClosed?.Invoke(dialogId);
    }

    public static string Message(int tag, string value, int action) =>
        string.Join(Separator, tag.ToString(CultureInfo.InvariantCulture), value, action.ToString(CultureInfo.InvariantCulture));

    // Entry points ---------------------------------------------------------------------------

    internal void CallVoid(int action, string? param)
    {
        calls.Add(new NativeCall(MainClass, "android_callaction_void", action, null, param, null));
        Simulate(action, param ?? string.Empty, null);
    }

    internal string? CallReturnString(int action, string? param)
    {
        string text = param ?? string.Empty;
        string? answer = answers.TryGetValue(action, out Func<string, string?>? scripted) ? scripted(text) : Query(action, text);
        calls.Add(new NativeCall(MainClass, "android_callaction_retstring", action, null, param, answer));
        return answer;
    }

    internal void CallVoidCallback(int action, int callbackTag, string? param)
    {
        calls.Add(new NativeCall(MainClass, "android_callaction_void_callback", action, callbackTag, param, null));
        Simulate(action, param ?? string.Empty, callbackTag);
    }

    internal string? CallChannel(int action, string? param)
    {
        string? answer;
        if (channelAnswers.TryGetValue(action, out Func<string, string?>? scripted))
        {
            answer = scripted(param ?? string.Empty);
        }
        else
        {
            answer = Settings.ChannelSwitches.GetValueOrDefault(action);
        }

        calls.Add(new NativeCall(ChannelClass, "android_call_action_return_string", action, null, param, answer));
        return answer;
    }

    internal void CallAd(int action, string? param)
    {
        calls.Add(new NativeCall(AdClass, "android_call_action_void", action, null, param, null));
        switch (action)
        {
            case 2000:
                ShowInterstitial();
                break;
            case 2100:
                AdSwitchTag = param;
                break;
        }
    }

    // The simulated device -------------------------------------------------------------------

    internal void Advance(double seconds)
    {
        clock += Math.Max(0d, seconds);
        AdvanceBridge();
        if (scheduled.Count == 0)
        {
            return;
        }

        // Due answers go out in the order they were scheduled.
        for (int i = 0; i < scheduled.Count;)
        {
            if (scheduled[i].Due <= clock + 1e-9)
            {
                (double _, string method, string text) = scheduled[i];
                scheduled.RemoveAt(i);
                SendToGame(method, text);
            }
            else
            {
                i++;
            }
        }
    }

    private void After(double seconds, int tag, string value, int action) =>
        scheduled.Add((clock + Math.Max(0d, seconds), CallbackMethod, Message(tag, value, action)));

    private string? Query(int action, string param) => action switch
    {
        18 => Settings.VersionName,
        40 => Settings.TemporaryPath ?? Application.TemporaryCachePath,
        52 => Settings.RewardedVideoReady ? "1" : "0",
        57 => BannerVisible ? "Y" : "N",
        64 => Settings.NetworkAvailable,
        73 => Settings.PackageName,
        79 => Settings.MoreGameEnabled ? "1" : "0",
        102 => BannerSizeText(param),
        104 => Settings.WifiAvailable,
        105 => Settings.DeviceId,
        106 => Settings.OsFullName,
        107 => Settings.DeviceType,
        112 => Settings.VendorDeviceId,
        118 => Settings.InterstitialReady ? "1" : "0",
        126 => Settings.ChannelName,
        136 => int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 1 && v <= Settings.NativeVersion ? "Y" : "N",
        148 => Settings.RatingRewardParams,
        _ => null,
    };

    private void Simulate(int action, string param, int? callbackTag)
    {
        switch (action)
        {
            case 1:
                OpenUrl(param);
                break;
            case 7:
                ShowMessageBox(param, callbackTag ?? 0);
                break;
            case 12:
                ShowBanner(param);
                break;
            case 13:
                HideBanner();
                break;
            case 16:
                ConfirmQuit();
                break;
            case 23:
                PromptForRating(param);
                break;
            case 25:
                Application.OpenUrl(Settings.MoreGamesPage);
                break;
            case 63:
                Application.OpenUrl(Settings.ForParentsPage);
                break;
            case 31:
                ShowInterstitial();
                break;
            case 51:
                PlayRewardedVideo();
                break;
        }
    }

    private void ShowMessageBox(string param, int tag)
    {
        if (!Settings.AskThePerson)
        {
            After(Settings.MessageBoxSeconds, tag, "O", 7);
            return;
        }

        int bar = param.IndexOf('|', StringComparison.Ordinal);
        (string title, string message) = bar >= 0 ? (param[..bar], param[(bar + 1)..]) : (string.Empty, param);
        Show("message", title, message, ["OK"], _ => InjectCallback(tag, "O", 7));
    }

    private void ConfirmQuit()
    {
        if (!Settings.AskThePerson)
        {
            if (Settings.ConfirmQuit)
            {
                After(Settings.QuitDialogSeconds, 0, "Y", 16);
            }

            return;
        }

        // "No" sends nothing back: the game simply goes on.
        Show("quit", "Quit", "Do you want to quit the game?", ["No", "Yes"], button =>
        {
            if (button == "Yes")
            {
                InjectCallback(0, "Y", 16);
            }
        });
    }

    /// <summary>Title, message, store address and the ask-again flag, joined by ",".</summary>
    private void PromptForRating(string param)
    {
        if (!Settings.AskThePerson)
        {
            return;
        }

        string[] fields = param.Split(',');
        string title = fields.Length > 0 ? fields[0] : string.Empty;
        string message = fields.Length > 1 ? fields[1] : string.Empty;
        string url = fields.Length > 2 ? fields[2] : string.Empty;
        Show("rating", title, message, ["Rate now", "Later"], button =>
        {
            if (button != "Rate now")
            {
                return;
            }

            InjectCallback(0, string.Empty, 87);
            if (url.Length > 0)
            {
                Application.OpenUrl(url);
            }
        });
    }

    private void Show(string kind, string title, string message, string[] buttons, Action<string> answer)
    {
        var dialog = new NativeDialog(nextDialogId++, kind, title, message, buttons);
        openDialogs[dialog.Id] = (dialog, answer);
        DialogShown?.Invoke(dialog);
    }

    private static void OpenUrl(string param)
    {
        const string inApp = "|||1";
        string url = param.EndsWith(inApp, StringComparison.Ordinal) ? param[..^inApp.Length] : param;
        Application.OpenUrl(url);
    }

    private void PlayRewardedVideo()
    {
        string source = Settings.AdSource;
        RewardedVideoOutcome outcome = Settings.RewardedVideoReady ? Settings.RewardedVideoOutcome : RewardedVideoOutcome.Failed;
        if (clock < adBusyUntil)
        {
            // Another full-screen ad is on screen: the request fails.
            outcome = RewardedVideoOutcome.Failed;
        }

        switch (outcome)
        {
            case RewardedVideoOutcome.Rewarded:
                FullScreenAdShown?.Invoke("video", Settings.RewardedVideoSeconds);
                InjectCallback(0, source, 54);
                After(Settings.RewardedVideoSeconds, 1, source, 53);
                After(Settings.RewardedVideoSeconds, 1, source, 55);
                adBusyUntil = clock + Settings.RewardedVideoSeconds;
                break;
            case RewardedVideoOutcome.Skipped:
                FullScreenAdShown?.Invoke("video", Settings.RewardedVideoSeconds);
                InjectCallback(0, source, 54);
                After(Settings.RewardedVideoSeconds, 0, source, 55);
                adBusyUntil = clock + Settings.RewardedVideoSeconds;
                break;
            default:
                InjectCallback(0, source, 55);
                break;
        }
    }

    private void ShowInterstitial()
    {
        string source = Settings.AdSource;
        if (!Settings.InterstitialReady || clock < adBusyUntil)
        {
            InjectCallback(0, source, 121);
            return;
        }

        FullScreenAdShown?.Invoke("interstitial", Settings.InterstitialSeconds);
        InjectCallback(0, source, 119);
        After(Settings.InterstitialSeconds, 0, source, 120);
        adBusyUntil = clock + Settings.InterstitialSeconds;
    }

    private void ShowBanner(string param)
    {
        string[] fields = param.Split(',');
        BannerSize = fields.Length > 0 && fields[0].Length == 1 ? fields[0][0] : '1';
        bool wasVisible = BannerVisible;
        BannerVisible = true;
        if (!wasVisible)
        {
            InjectCallback(0, BannerSizeText(BannerSize.ToString()) ?? string.Empty, 153);
        }
    }

    private void HideBanner()
    {
        if (!BannerVisible)
        {
            return;
        }

        BannerVisible = false;
        InjectCallback(0, string.Empty, 154);
    }

    private string? BannerSizeText(string letter)
    {
        if (letter.Length != 1)
        {
            return null;
        }

        (int Width, int Height) size;
        if (letter[0] == '5')
        {
            size = (Screen.Width, Settings.AutoBannerHeight);
        }
        else if (!Settings.BannerSizes.TryGetValue(letter[0], out size))
        {
            return null;
        }

        return string.Create(CultureInfo.InvariantCulture, $"[{size.Width},{size.Height}]");
    }

    private static void Deliver(string method, string? text)
    {
        SceneObject? receiver = SceneObject.Find(ReceiverName);
        if (receiver is null)
        {
            Log.Warning($"Android layer: no object named {ReceiverName} to receive {method}");
            return;
        }

        receiver.SendMessage(method, text, requireReceiver: true);
    }
}
