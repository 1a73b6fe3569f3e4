namespace Platform.Android;

/// <summary>The channel-switch class of the Android layer: per-channel feature switches and texts.</summary>
public static class ChannelUtils
{
    public static string? android_call_action_return_string(int action, string? param) => AndroidLayer.Current.CallChannel(action, param);
}
