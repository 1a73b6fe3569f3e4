/*
 * Runs a reward that spans an app switch. Start launches Creation, which keeps the widget at scale
 * zero, asks IsShowRate, and then either destroys the object or subscribes to the app's events,
 * pops in and wires the taps. OnTap stores the time of the tap and opens the url;
 * OnWillEnterForeground reads that time back and, if enough seconds have gone by, stores the paid
 * flag and calls OnFinishRate. The two halves share the tap time through Preferences rather than a
 * field. IsShowRate also fills data, which Creation reads for the close button's delay, so the
 * check has to come first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Json;
using Engine.Logging;
using Engine.Routines;
using Engine.Storage;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>
/// The rate-us button: a tap opens the store page (through the parental gate), and a return to the
/// app more than 5 s later pays the reward once; after that the widget never offers itself again.
/// Whether it shows at all is the native layer's answer to action 148.
/// </summary>
public class FiveStarRateScript : Behaviour
{
    public const string RATE_KEY = "Is_Reviewed_Store";
    public const string RATE_TIME_KEY = "FiveStartRewardTime";
    /// <summary>
    /// In seconds; it also stands in for the close button's delay when data is null.
    /// </summary>
    public const int REWARD_TIME = 5;

    public RawImage? closeBtn;
    public Action? OnFinishRate;
    public string url = string.Empty;
    public FiveStarsRate.RewardModel? data;

    /// <summary>
    /// The instance the handlers were added to, kept so that Unsubscribe removes them from that
    /// same object.
    /// </summary>
    private QVApplication? subscribedTo;

    /// <summary>
    /// The stored flag is tested before the native call, so a paid reward answers false without
    /// asking. A readable answer replaces data even when it says not to show.
    /// </summary>
    public bool IsShowRate()
    {
        if (Preferences.GetInt(RATE_KEY, 0) == 1)
        {
            return false;
        }

        string? answer = QVUtils.CallAction_Retstr(QVUtils._ACTION_GET_PRAISE_REWARD_PARAMS, string.Empty);
        if (string.IsNullOrEmpty(answer))
        {
            return false;
        }

        if (!JsonUtility.TryFromJson(answer, out FiveStarsRate.RewardModel? model))
        {
            Log.Warning("Rate-us configuration is not readable; the star stays hidden: " + answer);
            return false;
        }

        data = model;
        return model.ifButtShow;
    }

    public void OnWillEnterForeground()
    {
        // The check is repeated on return, so a flag already stored, or a native answer that has
        // turned to no, stops the payment.
        if (!IsShowRate() || !TryReadTapTime(out DateTime tapped))
        {
            return;
        }

        // Strictly more: back after exactly 5 s pays nothing, after 5.1 s it pays. An early return
        // leaves the stored time alone, so the next return is still measured from the same tap.
        if ((Clock.Now - tapped).TotalSeconds > REWARD_TIME)
        {
            // The flag is saved before the callback runs, so a callback that throws or a second
            // return cannot pay again.
            Preferences.SetInt(RATE_KEY, 1);
            Preferences.Save();
            OnFinishRate?.Invoke();
            Log.Info("===> Reward 5 star rate");
        }
    }

    public void OnEnterBackground()
    {
    }

    protected override void Start() => StartRoutine(Creation());

    protected override void OnDestroy() => Unsubscribe();

    private IEnumerator Creation()
    {
        Transform.LocalScale = Vector3.Zero;
        if (closeBtn != null)
        {
            closeBtn.Transform.LocalScale = Vector3.Zero;
        }

        if (!IsShowRate())
        {
            Destroy(SceneObject);
            yield break;
        }

        // Drops an earlier subscription first, so the handlers are not attached twice.
        Unsubscribe();
        if (QVApplication.AppInstance is { } app && app != null)
        {
            app.onApplicationDidEnterBackground += OnEnterBackground;
            app.onApplicationWillEnterForeground += OnWillEnterForeground;
            subscribedTo = app;
        }

        yield return Transform.TweenLocalScale(Vector3.One, 0.3f).SetTarget(Transform).WaitForCompletion();
        // Wired after the pop-in has finished; this routine gives the widget no tap action while
        // it grows.
        Click(SceneObject, OnTap);
        // The delay counts from the end of the pop-in, not from Start.
        yield return new WaitForSeconds(data?.buttCloseCountdown ?? REWARD_TIME);
        if (closeBtn != null)
        {
            Click(closeBtn.SceneObject, () => StartRoutine(Dismiss()));
            closeBtn.Transform.TweenLocalScale(Vector3.One, 0.5f).SetTarget(closeBtn.Transform);
        }
    }

    private IEnumerator Dismiss()
    {
        yield return Transform.TweenLocalScale(Vector3.Zero, 0.3f).SetTarget(Transform).WaitForCompletion();
        Destroy(SceneObject);
    }

    private void OnTap()
    {
        if (!QVUtils.IsNetworkAvailable())
        {
            QVUtils.ShowMessageBox(FrameworkText.Get("CHECK_NETWORK"));
            return;
        }

        if (IsShowRate())
        {
            // Saved before the page opens, because the app may be suspended or ended once it is in
            // the background. Another tap overwrites the time and restarts the wait.
            Preferences.SetString(RATE_TIME_KEY, Clock.Now.ToString("yyyy-MM-dd HH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture));
            Preferences.Save();
            QVUtils.OpenURL(url, false);
        }
    }

    // Written in the invariant culture; a time an older build wrote in the device's culture still reads.
    private static bool TryReadTapTime(out DateTime tapped)
    {
        // With no tap stored the text is empty, both parses fail, and the caller pays nothing.
        string text = Preferences.GetString(RATE_TIME_KEY, string.Empty);
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out tapped)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out tapped);
    }

    /// <summary>
    /// Replaces the target's listeners instead of adding to them, so wiring the same object again
    /// still runs one action per click.
    /// </summary>
    private static void Click(SceneObject target, Action action)
    {
        UiEvent click = ModuleListener.Get(target).OnEngynClick ??= new UiEvent();
        click.RemoveAllListeners();
        click.AddListener(action);
    }

    /// <summary>
    /// Clearing the field makes a repeated call do nothing; both Creation and OnDestroy come
    /// through here.
    /// </summary>
    private void Unsubscribe()
    {
        if (subscribedTo != null)
        {
            subscribedTo.onApplicationDidEnterBackground -= OnEnterBackground;
            subscribedTo.onApplicationWillEnterForeground -= OnWillEnterForeground;
            subscribedTo = null;
        }
    }
}
