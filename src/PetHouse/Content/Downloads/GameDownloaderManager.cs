/*
 * Queues update requests and runs them through one GameDownloader per pack. AddTask fills the
 * queue and starts CheckTasks if it is not running; that routine starts waiting tasks, sleeps a
 * second, removes one finished downloader and ends itself when nothing is left. CreateDownloader
 * keeps the downloaders in a table by pack name and forwards their events, so listeners subscribe
 * only here. Cancel and abort clear the queue for a pack before they stop its run.
 */
using System.Collections;
using Engine.Core;
using PetHouse.Content.Bundles;
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.Content.Downloads;

/// <summary>
/// The entry point for pack updates: queued downloads and size checks run at most five at a time,
/// queued tasks start once a second, and one pack has one task at a time: a second request for a
/// pack waits in the queue until the first has ended. Finished downloaders go away one a second.
/// </summary>
public sealed class GameDownloaderManager : NodoSingleton<GameDownloaderManager>
{
    /// <summary>
    /// Limits downloads. Size checks take no place, but they too wait while all five places are
    /// filled.
    /// </summary>
    public const int MAX_WORKER = 5;

    private readonly Dictionary<string, GameDownloader> _downloaders = new(StringComparer.Ordinal);
    private readonly List<TaskInfo> _taksQueue = new();
    /// <summary>
    /// True while CheckTasks is active, so AddTask does not start a second loop over the same
    /// queue.
    /// </summary>
    private bool isRunning;

    public event Action<GameDownloader>? OnUpdate;

    public event Action<GameDownloader>? OnDone;

    public event Action<GameDownloader, emErrorCode, string>? OnError;

    /// <summary>
    /// IsDownload tells the mode, not the activity, and is cleared by Reset. A finished download
    /// can therefore hold its place until it is removed or reset.
    /// </summary>
    public int DownloadingCount => _downloaders.Values.Count(d => d.IsDownload);

    /// <summary>Tasks waiting to start, oldest first.</summary>
    public int QueuedCount => _taksQueue.Count;

    public void StartDownload(string url, string pack) => StartDownload(new List<string> { url }, pack);

    public void StartDownload(List<string> urlGroup, string pack) => AddTask(urlGroup, pack, false);

    public void StartCheckDownloadSize(string url, string pack) => StartCheckDownloadSize(new List<string> { url }, pack);

    public void StartCheckDownloadSize(List<string> urlGroup, string pack) => AddTask(urlGroup, pack, true);

    /// <summary>
    /// Only looks the pack up, so the result is null when no downloader has been created for it.
    /// </summary>
    public GameDownloader? GetDownloader(string pack) => _downloaders.GetValueOrDefault(pack);

    /// <summary>Stops the pack's run and drops its waiting tasks.</summary>
    public void CancelDownload(string pack)
    {
        // Waiting tasks go first, otherwise CheckTasks would start them once the stopped run has
        // ended.
        _taksQueue.RemoveAll(t => t.gamePackName == pack);
        CreateDownloader(pack).CancelDownload();
    }

    public void AbortDownload(string pack)
    {
        _taksQueue.RemoveAll(t => t.gamePackName == pack);
        CreateDownloader(pack).AbortDownload();
    }

    public void Reset(string pack)
    {
        GameDownloader downloader = CreateDownloader(pack);
        // A run in progress is left alone; only an idle or finished downloader is cleared.
        if (downloader.IsDone || downloader.CurrentState == GameDownloader.emState.None)
        {
            downloader.Reset();
        }
    }

    private void AddTask(List<string> urlGroup, string pack, bool sizeCheck)
    {
        if (!isRunning)
        {
            isRunning = true;
            // The task is added after the loop is started. If the first pass finds the queue
            // empty, the task is still picked up a second later, because the loop does not end
            // while anything is queued.
            StartRoutine(CheckTasks());
        }

        _taksQueue.Add(new TaskInfo(urlGroup, pack, sizeCheck));
    }

    private GameDownloader CreateDownloader(string pack)
    {
        // A destroyed downloader may still be in the table, so it is replaced and not returned.
        if (_downloaders.TryGetValue(pack, out GameDownloader? found) && !found.IsDestroyed)
        {
            return found;
        }

        var holder = new SceneObject(pack);
        holder.Transform.SetParent(SceneObject.Transform, keepWorld: false);
        GameDownloader downloader = holder.AddComponent<GameDownloader>();
        downloader.OnUpdate += d => OnUpdate?.Invoke(d);
        downloader.OnDone += d => OnDone?.Invoke(d);
        downloader.OnError += (d, code, message) => OnError?.Invoke(d, code, message);
        _downloaders[pack] = downloader;
        return downloader;
    }

    /// <summary>
    /// A downloader in state None has been created or reset but has no run, so it does not block
    /// its pack.
    /// </summary>
    private bool IsBusy(string pack) =>
        _downloaders.TryGetValue(pack, out GameDownloader? d) && !d.IsDone && d.CurrentState != GameDownloader.emState.None;

    private IEnumerator CheckTasks()
    {
        while (isRunning)
        {
            int count = DownloadingCount;
            if (count < MAX_WORKER)
            {
                int free = MAX_WORKER - count;
                // Remembers the packs started in this pass, so a second task for one of them waits
                // even if its downloader does not count as busy yet.
                var started = new HashSet<string>(StringComparer.Ordinal);
                // The index moves only past skipped tasks, since removal shifts the next one into
                // place. From A, A, B with free places, the first A starts, the second is skipped
                // and B starts, leaving one A.
                for (int i = 0; i < _taksQueue.Count && free > 0;)
                {
                    TaskInfo task = _taksQueue[i];

                    // One task per pack: a later one waits for the earlier to end.
                    if (IsBusy(task.gamePackName) || !started.Add(task.gamePackName))
                    {
                        i++;
                        continue;
                    }

                    _taksQueue.RemoveAt(i);
                    GameDownloader downloader = CreateDownloader(task.gamePackName);
                    downloader.Reset();
                    // The address list is copied at the start, so later changes by the caller do
                    // not reach the run.
                    if (task.isCheckDownloadSize ? downloader.StartCheckDownloadSize(new List<string>(task.url_group), task.gamePackName) : downloader.StartDownload(new List<string>(task.url_group), task.gamePackName))
                    {
                        if (!task.isCheckDownloadSize)
                        {
                            free--;
                        }
                    }
                }
            }

            yield return G.OneSecond;

            // A finished downloader goes unless a task of its pack still waits.
            foreach ((string pack, GameDownloader downloader) in _downloaders)
            {
                // A downloader whose pack has a waiting task is kept, because that task will reuse
                // it.
                if (downloader.IsDone && !_taksQueue.Any(t => t.gamePackName == pack))
                {
                    _downloaders.Remove(pack);
                    Destroy(downloader.SceneObject);
                    // Leaves the loop right after the table has changed, which also limits removal
                    // to one per pass.
                    break;
                }
            }

            // The count was taken before the wait, so a pass that began with a download is
            // followed by another. After the loop ends, the next AddTask starts it again.
            if (count == 0 && _taksQueue.Count == 0 && !_downloaders.Values.Any(d => !d.IsDone && d.CurrentState != GameDownloader.emState.None))
            {
                isRunning = false;
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Works on a copy, since handlers that run during a cancel could change the table.
        foreach (GameDownloader downloader in _downloaders.Values.ToArray())
        {
            if (!downloader.IsDestroyed)
            {
                downloader.CancelDownload();
            }
        }
    }

    /// <summary>One queued request.</summary>
    public readonly record struct TaskInfo(List<string> url_group, string gamePackName, bool isCheckDownloadSize);
}
