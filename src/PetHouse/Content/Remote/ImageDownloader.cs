using System.Collections;
using Engine.Logging;
using Engine.Rendering;
using Engine.Web;
using PetHouse.Framework;

namespace PetHouse.Content.Remote;

/// <summary>
/// Fetches pictures into textures first in, first out: one request starts a frame, at most
/// <see cref="MAX_REQUEST"/> are in flight. Failures reach the log and <see cref="OnError"/>
/// only; a task's own callback hears only of its picture.
/// </summary>
public sealed class ImageDownloader : NodoSingleton<ImageDownloader>
{
    public const int MAX_REQUEST = 10;

    private readonly Queue<TaskInfo> mQueue = new();
    private int mCurrentCount;

    /// <summary>(request, error text) for every failed picture.</summary>
    public Action<WebRequest, string>? OnError { get; set; }

    /// <summary>(request, texture) for every picture that arrived.</summary>
    public Action<WebRequest, Texture2D>? OnDone { get; set; }

    public int InFlight => mCurrentCount;

    public int Queued => mQueue.Count;

    public void GetOne(string url, Action<Texture2D>? callback) => Enqueue(url, callback);

    /// <summary>One task per address; the i-th address gets the i-th callback, or none when there are fewer callbacks.</summary>
    public void GetAll(IReadOnlyList<string> urls, IReadOnlyList<Action<Texture2D>?>? callbacks)
    {
        for (int i = 0; i < urls.Count; i++)
        {
            Enqueue(urls[i], callbacks is not null && i < callbacks.Count ? callbacks[i] : null);
        }
    }

    public void Enqueue(string url, Action<Texture2D>? callback) => mQueue.Enqueue(new TaskInfo(url, callback));

    protected override void Update()
    {
        if (mCurrentCount < MAX_REQUEST && mQueue.Count > 0)
        {
            StartRoutine(Dequeue());
        }
    }

    private IEnumerator Dequeue()
    {
        if (mQueue.Count == 0)
        {
            yield break;
        }

        TaskInfo task = mQueue.Dequeue();
        Log.Info("Start: " + task.url);
        var request = WebRequest.Get(task.url ?? string.Empty);
        mCurrentCount++;
        try
        {
            yield return request.Send();
            Finish(task, request);
        }
        finally
        {
            mCurrentCount--;
            request.Dispose();
        }
    }

    private void Finish(TaskInfo task, WebRequest request)
    {
        try
        {
            if (request.Error is { } error)
            {
                Log.Info(error);
                OnError?.Invoke(request, error);
                return;
            }

            var texture = new Texture2D(2, 2, task.url);
            if (!texture.LoadImage(request.Bytes))
            {
                // Bytes that are no picture are a failure, not an empty texture.
                Log.Info("not a picture: " + task.url);
                OnError?.Invoke(request, "not a picture");
                return;
            }

            task.callback?.Invoke(texture);
            OnDone?.Invoke(request, texture);
        }
        catch (Exception e)
        {
            Log.Error("Picture callback of " + task.url + " failed: " + e.Message);
        }
    }

    public readonly record struct TaskInfo(string url, Action<Texture2D>? callback);
}
