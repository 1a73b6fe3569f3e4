/*
 * Plays a promoted app's video and tells its owner how it ended. The owner passes the model and
 * three callbacks to SetData, which opens the local video file; Start wires the taps and starts
 * the clock. Update first waits for the video's length, then counts down, reports the end and
 * reveals the skip button. Until SetData has set isInited, Update neither counts down nor calls
 * back. A playback error leaves through the skip callback.
 */
using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.Timing;
using Engine.UI;
using PavexaMain;
using PetHouse.Framework;
using Platform.Video;

namespace PetHouse.CommonUI.Promotion;

/// <summary>The video part of a video interstitial: countdown, sound switch, a skip button once allowed, and the promoted app's card.</summary>
public sealed class VideoPlayPanel : Behaviour
{
    public VideoPlayer? video;
    public RawImage? videoSurface;
    public Graphic? timeBtn;
    public Text? timeText;
    public Graphic? soundBtn;
    public Graphic? soundBtnMark;
    public Graphic? skipBtn;
    public Text? skipText;
    public Graphic? blockBtn;
    public WebImage? gameIcon;
    public Text? gameName;
    public Text? gameDesc;
    public Graphic? playBtn;
    public Text? playText;
    public float duration;
    public float startTime;
    public float t;
    public string videoUrl = string.Empty;
    public float videoSkipDelay;
    public bool isInited;
    public DisplayInterstitialModel? model;
    public Action? onVideoFinished;
    public Action? onClickSkip;
    public Action? onClickPlay;

    /// <summary>
    /// Call it once per panel: each call subscribes OnVideoError again, while OnDestroy removes one
    /// subscription.
    /// </summary>
    public void SetData(DisplayInterstitialModel data, Action finished, Action skip, Action play)
    {
        model = data;
        if (video is not null)
        {
            video.ErrorReceived += OnVideoError;
            string? full = PromoteManager.GetVideoFullLocalPath(data.videoUrl);
            // If the file is not on the device, videoUrl stays empty, and Update takes that as a
            // video already over.
            if (full is not null && File.Exists(full))
            {
                videoUrl = PromoteManager.GetVideoShortLocalPath(data.videoUrl);
                video.Open(videoUrl);
                video.Play();
            }
        }

        if (gameName is not null)
        {
            gameName.Value = data.gameName;
        }

        if (gameDesc is not null)
        {
            gameDesc.Value = data.gameDesc;
        }

        InterstitialReports.Bind(gameIcon, data.gameIconUrl);
        onVideoFinished = finished;
        onClickSkip = skip;
        onClickPlay = play;
        InterstitialReports.Send(data, MoreGame.C.AD_ACTION_SHOW, true);
        // Set after the callbacks are stored, because it lets Update use them.
        isInited = true;
        videoSkipDelay = data.videoSkipDelay;
    }

    protected override void Start()
    {
        // Unscaled time keeps the countdown going when the game's time scale is changed. It counts
        // from here, not from the first picture.
        startTime = Time.UnscaledElapsed;
        // Shown only until the video's length is known and Update writes the real countdown.
        SetText(timeText, "30");
        SetText(skipText, I18N.Get("SKIP"));
        SetText(playText, I18N.Get("TAP_TO_PLAY"));
        soundBtnMark?.SceneObject.SetActive(false);
        if (videoSurface is not null && video is not null)
        {
            videoSurface.Texture = video.Surface;
        }

        blockBtn?.SceneObject.OnUpClick((_, _) => Play(), false);
        videoSurface?.SceneObject.OnUpClick((_, _) => Play(), false);
        playBtn?.SceneObject.OnUpClick((_, _) => Play(), false);
        skipBtn?.SceneObject.SetActive(false);
        skipBtn?.SceneObject.OnUpClick((_, _) => onClickSkip?.Invoke(), true);
        soundBtn?.SceneObject.OnUpClick((_, _) => ToggleSound(), true);
    }

    protected override void Update()
    {
        // float.Epsilon is the smallest positive float, so this holds only for exactly 0, meaning
        // a length not yet known. It is read again each frame until the player gives one.
        if (MathF.Abs(duration) < float.Epsilon)
        {
            duration = (video?.DurationMs ?? 0) / 1000f;
            // A video that will never play (no file to open, or one of no length) ends as a played one does.
            if (isInited && MathF.Abs(duration) < float.Epsilon && (video is null || videoUrl.Length == 0 || video.IsPrepared))
            {
                // Repeats every frame while the length stays 0, as does the call after the
                // countdown, so the owner's handler must bear being called more than once.
                onVideoFinished?.Invoke();
            }

            return;
        }

        if (!isInited)
        {
            return;
        }

        t = Time.UnscaledElapsed - startTime;
        if (duration >= t)
        {
            // The cast drops the fraction: 15.5 s long and 3.2 s in leaves 12.3, shown as "12".
            SetText(timeText, ((int)(duration - t)).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            onVideoFinished?.Invoke();
            SetText(timeText, "0");
        }

        // Needs both the model's permission and the delay, in seconds on the same clock as the
        // countdown. Once shown, the button is not hidden again here.
        if (model is { isShowSkip: true } && t >= videoSkipDelay)
        {
            skipBtn?.SceneObject.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        if (video is not null)
        {
            video.ErrorReceived -= OnVideoError;
        }
    }

    private void Play()
    {
        // The click is reported before the owner's callback takes over.
        InterstitialReports.Send(model, MoreGame.C.AD_ACTION_CLICK, true);
        onClickPlay?.Invoke();
    }

    private void ToggleSound()
    {
        if (soundBtnMark is null)
        {
            return;
        }

        // The mark's visibility is itself the mute state: visible means muted. Start hides it, so
        // the first tap mutes; without a mark there is no state to switch.
        bool muted = !soundBtnMark.SceneObject.ActiveSelf;
        soundBtnMark.SceneObject.SetActive(muted);
        video?.SetMute(muted);
    }

    private void OnVideoError(VideoPlayer player, VideoError error)
    {
        // Code 0 is not treated as a failure, and playback goes on.
        if (error.Code == 0)
        {
            return;
        }

        // The native side is told of the failure first; then the panel ends by the skip callback,
        // not the finished one.
        PromoteUIManager.SendNative(QVUtils._ACTION_VOID_CALLBACK_INTERSTITIAL_FAIL);
        onClickSkip?.Invoke();
        Log.Error("Video Play Error===>" + error.Code.ToString(CultureInfo.InvariantCulture), this);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
