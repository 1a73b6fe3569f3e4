/*
 * Turns the ad SDK's text messages into typed C# events. A callback method receives the message
 * and hands Raise the matching subscriber list, the eventId of that kind and the text; listeners
 * join and leave through the public events, whose accessors pass the same list to Subscribe and
 * Unsubscribe. The lists are static while the callbacks are instance methods, so subscriptions do
 * not depend on a particular instance. Each kind of answer needs a field, an event, a callback and
 * a line in ResetEvents, and these four must be kept in step.
 */
using Engine.Core;

namespace PetHouse.Services.Publisher;

/// <summary>The SDK's 25 answers, each a typed event raised by the callback method of the same name.</summary>
public sealed partial class QuoxaAds
{
    /// <summary>
    /// The subscriber lists behind the public events, null while nobody listens. They are private,
    /// so outside code can add or remove its own handlers but not replace or invoke a list.
    /// </summary>
    private static Action<QuoxaAdsEvent>? sOnInterstitialLoaded;
    private static Action<QuoxaAdsEvent>? sOnInterstitialOpened;
    private static Action<QuoxaAdsEvent>? sOnInterstitialClicked;
    private static Action<QuoxaAdsEvent>? sOnInterstitialClosed;
    private static Action<QuoxaAdsEvent>? sOnInterstitialNoFill;
    private static Action<QuoxaAdsEvent>? sOnInterstitialError;
    /// <summary>
    /// Video interstitials have lists of their own, with Completed as an extra kind. A handler of
    /// OnInterstitialClosed therefore does not hear that a video interstitial closed; that needs
    /// OnInterstitialVideoClosed.
    /// </summary>
    private static Action<QuoxaAdsEvent>? sOnInterstitialVideoLoaded;
    private static Action<QuoxaAdsEvent>? sOnInterstitialVideoOpened;
    private static Action<QuoxaAdsEvent>? sOnInterstitialVideoClosed;
    private static Action<QuoxaAdsEvent>? sOnInterstitialVideoCompleted;
    private static Action<QuoxaAdsEvent>? sOnInterstitialVideoClicked;
    private static Action<QuoxaAdsEvent>? sOnInterstitialVideoNoFill;
    private static Action<QuoxaAdsEvent>? sOnInterstitialVideoError;
    /// <summary>
    /// The same seven kinds as for video interstitials. Closed and Completed are separate lists, so
    /// a handler that must know whether the video was completed has to listen to Completed and
    /// cannot infer it from Closed.
    /// </summary>
    private static Action<QuoxaAdsEvent>? sOnRewardedVideoLoaded;
    private static Action<QuoxaAdsEvent>? sOnRewardedVideoOpened;
    private static Action<QuoxaAdsEvent>? sOnRewardedVideoClosed;
    private static Action<QuoxaAdsEvent>? sOnRewardedVideoCompleted;
    private static Action<QuoxaAdsEvent>? sOnRewardedVideoClicked;
    private static Action<QuoxaAdsEvent>? sOnRewardedVideoNoFill;
    private static Action<QuoxaAdsEvent>? sOnRewardedVideoError;
    /// <summary>
    /// Panels have five kinds, named Show and Click where the other formats say Opened and Clicked,
    /// and no Closed. Code waiting for a panel to go away gets no event for it here.
    /// </summary>
    private static Action<QuoxaAdsEvent>? sOnPanelLoaded;
    private static Action<QuoxaAdsEvent>? sOnPanelShow;
    private static Action<QuoxaAdsEvent>? sOnPanelClick;
    private static Action<QuoxaAdsEvent>? sOnPanelNoFill;
    private static Action<QuoxaAdsEvent>? sOnPanelError;

    /// <summary>
    /// The field goes by reference because delegates are immutable: adding a handler makes a new
    /// delegate, which has to be stored back into the field. Passed by value, the addition would be
    /// lost.
    /// </summary>
    public static event Action<QuoxaAdsEvent>? OnInterstitialLoaded
    {
        add => Subscribe(ref sOnInterstitialLoaded, value);
        remove => Unsubscribe(ref sOnInterstitialLoaded, value);
    }

    public static event Action<QuoxaAdsEvent>? OnInterstitialOpened
    {
        add => Subscribe(ref sOnInterstitialOpened, value);
        remove => Unsubscribe(ref sOnInterstitialOpened, value);
    }

    public static event Action<QuoxaAdsEvent>? OnInterstitialClicked
    {
        add => Subscribe(ref sOnInterstitialClicked, value);
        remove => Unsubscribe(ref sOnInterstitialClicked, value);
    }

    /// <summary>
    /// With accessors written out, C# does not let even this class invoke the event by its name.
    /// That is why the callbacks below read the backing field instead.
    /// </summary>
    public static event Action<QuoxaAdsEvent>? OnInterstitialClosed
    {
        add => Subscribe(ref sOnInterstitialClosed, value);
        remove => Unsubscribe(ref sOnInterstitialClosed, value);
    }

    public static event Action<QuoxaAdsEvent>? OnInterstitialNoFill
    {
        add => Subscribe(ref sOnInterstitialNoFill, value);
        remove => Unsubscribe(ref sOnInterstitialNoFill, value);
    }

    /// <summary>
    /// Both accessors must name the same field. If remove pointed at sOnInterstitialNoFill, for
    /// instance, a handler added here would stay in sOnInterstitialError and go on being called
    /// after its owner had left.
    /// </summary>
    public static event Action<QuoxaAdsEvent>? OnInterstitialError
    {
        add => Subscribe(ref sOnInterstitialError, value);
        remove => Unsubscribe(ref sOnInterstitialError, value);
    }

    /// <summary>
    /// Here, as in the other events, value is the handler written after += or -= by the listener.
    /// </summary>
    public static event Action<QuoxaAdsEvent>? OnInterstitialVideoLoaded
    {
        add => Subscribe(ref sOnInterstitialVideoLoaded, value);
        remove => Unsubscribe(ref sOnInterstitialVideoLoaded, value);
    }

    public static event Action<QuoxaAdsEvent>? OnInterstitialVideoOpened
    {
        add => Subscribe(ref sOnInterstitialVideoOpened, value);
        remove => Unsubscribe(ref sOnInterstitialVideoOpened, value);
    }

    public static event Action<QuoxaAdsEvent>? OnInterstitialVideoClosed
    {
        add => Subscribe(ref sOnInterstitialVideoClosed, value);
        remove => Unsubscribe(ref sOnInterstitialVideoClosed, value);
    }

    public static event Action<QuoxaAdsEvent>? OnInterstitialVideoCompleted
    {
        add => Subscribe(ref sOnInterstitialVideoCompleted, value);
        remove => Unsubscribe(ref sOnInterstitialVideoCompleted, value);
    }

    public static event Action<QuoxaAdsEvent>? OnInterstitialVideoClicked
    {
        add => Subscribe(ref sOnInterstitialVideoClicked, value);
        remove => Unsubscribe(ref sOnInterstitialVideoClicked, value);
    }

    /// <summary>
    /// NoFill and Error are separate events, so a listener that wants to react to either outcome
    /// has to subscribe to both.
    /// </summary>
    public static event Action<QuoxaAdsEvent>? OnInterstitialVideoNoFill
    {
        add => Subscribe(ref sOnInterstitialVideoNoFill, value);
        remove => Unsubscribe(ref sOnInterstitialVideoNoFill, value);
    }

    public static event Action<QuoxaAdsEvent>? OnInterstitialVideoError
    {
        add => Subscribe(ref sOnInterstitialVideoError, value);
        remove => Unsubscribe(ref sOnInterstitialVideoError, value);
    }

    /// <summary>
    /// Static lists hold strong references: a subscribed object stays reachable, and stays
    /// subscribed, until it removes its handler or ResetEvents runs. Objects that live shorter than
    /// the run should unsubscribe when they go.
    /// </summary>
    public static event Action<QuoxaAdsEvent>? OnRewardedVideoLoaded
    {
        add => Subscribe(ref sOnRewardedVideoLoaded, value);
        remove => Unsubscribe(ref sOnRewardedVideoLoaded, value);
    }

    public static event Action<QuoxaAdsEvent>? OnRewardedVideoOpened
    {
        add => Subscribe(ref sOnRewardedVideoOpened, value);
        remove => Unsubscribe(ref sOnRewardedVideoOpened, value);
    }

    public static event Action<QuoxaAdsEvent>? OnRewardedVideoClosed
    {
        add => Subscribe(ref sOnRewardedVideoClosed, value);
        remove => Unsubscribe(ref sOnRewardedVideoClosed, value);
    }

    public static event Action<QuoxaAdsEvent>? OnRewardedVideoCompleted
    {
        add => Subscribe(ref sOnRewardedVideoCompleted, value);
        remove => Unsubscribe(ref sOnRewardedVideoCompleted, value);
    }

    public static event Action<QuoxaAdsEvent>? OnRewardedVideoClicked
    {
        add => Subscribe(ref sOnRewardedVideoClicked, value);
        remove => Unsubscribe(ref sOnRewardedVideoClicked, value);
    }

    public static event Action<QuoxaAdsEvent>? OnRewardedVideoNoFill
    {
        add => Subscribe(ref sOnRewardedVideoNoFill, value);
        remove => Unsubscribe(ref sOnRewardedVideoNoFill, value);
    }

    public static event Action<QuoxaAdsEvent>? OnRewardedVideoError
    {
        add => Subscribe(ref sOnRewardedVideoError, value);
        remove => Unsubscribe(ref sOnRewardedVideoError, value);
    }

    /// <summary>
    /// Panel events use the same argument type as the full-screen formats, so one handler method
    /// can serve several formats.
    /// </summary>
    public static event Action<QuoxaAdsEvent>? OnPanelLoaded
    {
        add => Subscribe(ref sOnPanelLoaded, value);
        remove => Unsubscribe(ref sOnPanelLoaded, value);
    }

    public static event Action<QuoxaAdsEvent>? OnPanelShow
    {
        add => Subscribe(ref sOnPanelShow, value);
        remove => Unsubscribe(ref sOnPanelShow, value);
    }

    public static event Action<QuoxaAdsEvent>? OnPanelClick
    {
        add => Subscribe(ref sOnPanelClick, value);
        remove => Unsubscribe(ref sOnPanelClick, value);
    }

    public static event Action<QuoxaAdsEvent>? OnPanelNoFill
    {
        add => Subscribe(ref sOnPanelNoFill, value);
        remove => Unsubscribe(ref sOnPanelNoFill, value);
    }

    public static event Action<QuoxaAdsEvent>? OnPanelError
    {
        add => Subscribe(ref sOnPanelError, value);
        remove => Unsubscribe(ref sOnPanelError, value);
    }

    /// <summary>
    /// The message is passed on as it came, null included; nothing is parsed in the callbacks.
    /// </summary>
    [MessageHandler]
    public void OnInterstitialLoadedCallback(string? message) => Raise(sOnInterstitialLoaded, QuoxaAdsEvent.eventId.INTERSTITIAL_LOADED, message);

    [MessageHandler]
    public void OnInterstitialOpenedCallback(string? message) => Raise(sOnInterstitialOpened, QuoxaAdsEvent.eventId.INTERSTITIAL_OPENED, message);

    [MessageHandler]
    public void OnInterstitialClickedCallback(string? message) => Raise(sOnInterstitialClicked, QuoxaAdsEvent.eventId.INTERSTITIAL_CLICKED, message);

    [MessageHandler]
    public void OnInterstitialClosedCallback(string? message) => Raise(sOnInterstitialClosed, QuoxaAdsEvent.eventId.INTERSTITIAL_CLOSED, message);

    /// <summary>
    /// As an example, a no-fill message lands here, picks up the current sOnInterstitialNoFill and
    /// goes to Raise as INTERSTITIAL_NOFILL. Handlers of OnInterstitialError are not involved.
    /// </summary>
    [MessageHandler]
    public void OnInterstitialNoFillCallback(string? message) => Raise(sOnInterstitialNoFill, QuoxaAdsEvent.eventId.INTERSTITIAL_NOFILL, message);

    [MessageHandler]
    public void OnInterstitialErrorCallback(string? message) => Raise(sOnInterstitialError, QuoxaAdsEvent.eventId.INTERSTITIAL_ERROR, message);

    /// <summary>
    /// The field is read anew for each message, so a handler added after one message is included
    /// for the next. Raise gets the delegate as it was at that moment; a handler that unsubscribes
    /// while being called does not change the list already passed.
    /// </summary>
    [MessageHandler]
    public void OnInterstitialVideoLoadedCallback(string? message) => Raise(sOnInterstitialVideoLoaded, QuoxaAdsEvent.eventId.INTERSTITIAL_VIDEO_LOADED, message);

    [MessageHandler]
    public void OnInterstitialVideoOpenedCallback(string? message) => Raise(sOnInterstitialVideoOpened, QuoxaAdsEvent.eventId.INTERSTITIAL_VIDEO_OPENED, message);

    [MessageHandler]
    public void OnInterstitialVideoClosedCallback(string? message) => Raise(sOnInterstitialVideoClosed, QuoxaAdsEvent.eventId.INTERSTITIAL_VIDEO_CLOSED, message);

    [MessageHandler]
    public void OnInterstitialVideoCompletedCallback(string? message) => Raise(sOnInterstitialVideoCompleted, QuoxaAdsEvent.eventId.INTERSTITIAL_VIDEO_COMPLETED, message);

    [MessageHandler]
    public void OnInterstitialVideoClickedCallback(string? message) => Raise(sOnInterstitialVideoClicked, QuoxaAdsEvent.eventId.INTERSTITIAL_VIDEO_CLICKED, message);

    [MessageHandler]
    public void OnInterstitialVideoNoFillCallback(string? message) => Raise(sOnInterstitialVideoNoFill, QuoxaAdsEvent.eventId.INTERSTITIAL_VIDEO_NOFILL, message);

    [MessageHandler]
    public void OnInterstitialVideoErrorCallback(string? message) => Raise(sOnInterstitialVideoError, QuoxaAdsEvent.eventId.INTERSTITIAL_VIDEO_ERROR, message);

    /// <summary>
    /// All lists share one delegate type, so a callback that paired a list with another kind's
    /// eventId would still compile. When adding or copying a callback, check the method name, the
    /// field and the id against each other.
    /// </summary>
    [MessageHandler]
    public void OnRewardedVideoLoadedCallback(string? message) => Raise(sOnRewardedVideoLoaded, QuoxaAdsEvent.eventId.REWARDED_VIDEO_LOADED, message);

    [MessageHandler]
    public void OnRewardedVideoOpenedCallback(string? message) => Raise(sOnRewardedVideoOpened, QuoxaAdsEvent.eventId.REWARDED_VIDEO_OPENED, message);

    [MessageHandler]
    public void OnRewardedVideoClosedCallback(string? message) => Raise(sOnRewardedVideoClosed, QuoxaAdsEvent.eventId.REWARDED_VIDEO_CLOSED, message);

    [MessageHandler]
    public void OnRewardedVideoCompletedCallback(string? message) => Raise(sOnRewardedVideoCompleted, QuoxaAdsEvent.eventId.REWARDED_VIDEO_COMPLETED, message);

    [MessageHandler]
    public void OnRewardedVideoClickedCallback(string? message) => Raise(sOnRewardedVideoClicked, QuoxaAdsEvent.eventId.REWARDED_VIDEO_CLICKED, message);

    [MessageHandler]
    public void OnRewardedVideoNoFillCallback(string? message) => Raise(sOnRewardedVideoNoFill, QuoxaAdsEvent.eventId.REWARDED_VIDEO_NOFILL, message);

    [MessageHandler]
    public void OnRewardedVideoErrorCallback(string? message) => Raise(sOnRewardedVideoError, QuoxaAdsEvent.eventId.REWARDED_VIDEO_ERROR, message);

    /// <summary>
    /// The ids follow the panel's own wording, PANEL_SHOW and PANEL_CLICK, matching the field
    /// names.
    /// </summary>
    [MessageHandler]
    public void OnPanelLoadedCallback(string? message) => Raise(sOnPanelLoaded, QuoxaAdsEvent.eventId.PANEL_LOADED, message);

    [MessageHandler]
    public void OnPanelShowCallback(string? message) => Raise(sOnPanelShow, QuoxaAdsEvent.eventId.PANEL_SHOW, message);

    [MessageHandler]
    public void OnPanelClickCallback(string? message) => Raise(sOnPanelClick, QuoxaAdsEvent.eventId.PANEL_CLICK, message);

    [MessageHandler]
    public void OnPanelNoFillCallback(string? message) => Raise(sOnPanelNoFill, QuoxaAdsEvent.eventId.PANEL_NOFILL, message);

    [MessageHandler]
    public void OnPanelErrorCallback(string? message) => Raise(sOnPanelError, QuoxaAdsEvent.eventId.PANEL_ERROR, message);

    /// <summary>
    /// Empties the lists directly, without going through Unsubscribe, so former listeners are not
    /// told and have to subscribe again. A new event's field must be added here too, or its
    /// handlers would outlive the reset and keep their objects reachable.
    /// </summary>
    private static void ResetEvents()
    {
        sOnInterstitialLoaded = null;
        sOnInterstitialOpened = null;
        sOnInterstitialClicked = null;
        sOnInterstitialClosed = null;
        sOnInterstitialNoFill = null;
        sOnInterstitialError = null;
        sOnInterstitialVideoLoaded = null;
        sOnInterstitialVideoOpened = null;
        sOnInterstitialVideoClosed = null;
        sOnInterstitialVideoCompleted = null;
        sOnInterstitialVideoClicked = null;
        sOnInterstitialVideoNoFill = null;
        sOnInterstitialVideoError = null;
        // Order does not matter among these assignments, as no list depends on another.
        sOnRewardedVideoLoaded = null;
        sOnRewardedVideoOpened = null;
        sOnRewardedVideoClosed = null;
        sOnRewardedVideoCompleted = null;
        sOnRewardedVideoClicked = null;
        sOnRewardedVideoNoFill = null;
        sOnRewardedVideoError = null;
        sOnPanelLoaded = null;
        sOnPanelShow = null;
        sOnPanelClick = null;
        sOnPanelNoFill = null;
        sOnPanelError = null;
    }
}
