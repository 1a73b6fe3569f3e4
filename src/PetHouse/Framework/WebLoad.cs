using System.Text;

namespace PetHouse.Framework;

/// <summary>A web load in flight or finished: what a loader's completion callback inspects.</summary>
public sealed class WebLoad
{
    private readonly Task<byte[]> task;

    private WebLoad(string url, Task<byte[]> task)
    {
        Url = url;
        this.task = task;
    }

    public string Url { get; }

    public bool IsDone => task.IsCompleted;

    /// <summary>Null while running or after success; the failure text otherwise.</summary>
    public string? Error => task.IsFaulted ? task.Exception?.GetBaseException().Message ?? "failed"
        : task.IsCanceled ? "cancelled" : null;

    /// <summary>The received bytes; empty while running or after a failure.</summary>
    public byte[] Bytes => task.IsCompletedSuccessfully ? task.Result : Array.Empty<byte>();

    public string Text => Encoding.UTF8.GetString(Bytes);

    public static WebLoad Start(string url) => new(url, WebRead.Begin(url));
}
