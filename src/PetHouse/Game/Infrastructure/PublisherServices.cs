using Engine.Device;
using Engine.Hosting;

namespace Quoxabee;

/// <summary>
/// The framework and analytics calls the root component makes, as replaceable delegates: the
/// rewarded-video closed event and unlock query of the framework facade, the analytics event
/// and the network state text. The defaults work without those modules (no video is ever
/// unlocked, events go nowhere); start-up points them at the real ones.
/// </summary>
public static class PublisherServices
{
    /// <summary>Subscribes a handler (key, native tag) to the rewarded-video closed event.</summary>
    public static Action<Action<string, int>> AddGetFreeRewardVideoClose { get; set; } = static h => LocalVideoClosed += h;

    public static Action<Action<string, int>> RemoveGetFreeRewardVideoClose { get; set; } = static h => LocalVideoClosed -= h;

    /// <summary>Whether the video watched for this key earned its reward.</summary>
    public static Func<string, bool> IsGetFreeUnlocked { get; set; } = static _ => false;

    /// <summary>Records one analytics event with its values.</summary>
    public static Action<string, object[]> Track { get; set; } = static (_, _) => { };

    /// <summary>The network state text sent with ad events.</summary>
    public static Func<string> GetKSAdsNetState { get; set; } = DefaultNetState;

    private static event Action<string, int>? LocalVideoClosed;

    static PublisherServices() => StaticState.Register(static () => LocalVideoClosed = null);

    /// <summary>Raises the built-in closed event (used until the framework's event is wired, and by tests).</summary>
    public static void RaiseGetFreeRewardVideoClose(string key, int tag) => LocalVideoClosed?.Invoke(key, tag);

    public static string DefaultNetState() => Application.InternetReachability switch
    {
        NetworkReachability.ReachableViaLocalAreaNetwork => "ReachableViaLocalAreaNetwork",
        NetworkReachability.ReachableViaCarrierDataNetwork => "ReachableViaCarrierDataNetwork",
        _ => "NotReachable",
    };
}
