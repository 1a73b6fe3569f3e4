using Engine.Device;
using Engine.Hosting;

namespace Quoxabee;

/// <summary>
/// The framework and analytics calls the root component makes, as replaceable delegates (tests
/// swap them): the rewarded-video closed event and unlock query of the framework facade, the
/// analytics event and the network state text.
/// </summary>
public static class PublisherServices
{
    /// <summary>Subscribes a handler (key, native tag) to the rewarded-video closed event.</summary>
    public static Action<Action<string, int>> AddGetFreeRewardVideoClose { get; set; } = DefaultAdd;

    public static Action<Action<string, int>> RemoveGetFreeRewardVideoClose { get; set; } = DefaultRemove;

    /// <summary>Whether the video watched for this key earned its reward.</summary>
    public static Func<string, bool> IsGetFreeUnlocked { get; set; } = PetHouse.Framework.QVUtils.IsGetFreeUnlocked;

    /// <summary>Records one analytics event with its values.</summary>
    public static Action<string, object[]> Track { get; set; } = DefaultTrack;

    /// <summary>The network state text sent with ad events.</summary>
    public static Func<string> GetKSAdsNetState { get; set; } = PetHouse.Services.KSUtils.GetKSAdsNetState;

    private static event Action<string, int>? LocalVideoClosed;

    private static bool bridged;

    static PublisherServices() => StaticState.Register(static () =>
    {
        LocalVideoClosed = null;
        bridged = false;
        AddGetFreeRewardVideoClose = DefaultAdd;
        RemoveGetFreeRewardVideoClose = DefaultRemove;
        IsGetFreeUnlocked = PetHouse.Framework.QVUtils.IsGetFreeUnlocked;
        Track = DefaultTrack;
        GetKSAdsNetState = PetHouse.Services.KSUtils.GetKSAdsNetState;
    });

    private static void DefaultTrack(string eventName, object[] values) => PetHouse.Services.KestruneHelper.Track(eventName, values);

    private static void DefaultAdd(Action<string, int> handler)
    {
        BridgeFrameworkEvent();
        LocalVideoClosed += handler;
    }

    private static void DefaultRemove(Action<string, int> handler) => LocalVideoClosed -= handler;

    // The framework's events are reset with each runtime, so the bridge is made once per runtime.
    private static void BridgeFrameworkEvent()
    {
        if (!bridged)
        {
            bridged = true;
            PetHouse.Framework.QVUtils.OnGetFreeRewardVideoClose += static (key, tag) => LocalVideoClosed?.Invoke(key, tag);
        }
    }

    /// <summary>Raises the built-in closed event (used until the framework's event is wired, and by tests).</summary>
    public static void RaiseGetFreeRewardVideoClose(string key, int tag) => LocalVideoClosed?.Invoke(key, tag);

    public static string DefaultNetState() => Application.InternetReachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => "ReachableViaLocalAreaNetwork",
        NetworkReachability.ReachableViaCarrierDataNetwork => "ReachableViaCarrierDataNetwork",
        _ => "NotReachable",
    };
}
