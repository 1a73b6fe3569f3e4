/*
 * Works through a list of bundles with a pool of WebRequestDownload workers, driven by their
 * callbacks. Start resets the state and DownloadAll hands names to idle workers; each worker that
 * ends calls back, and the callback runs DownloadAll again for the names still waiting. A name
 * leaves ImcompleteDownloads when it succeeds or fails, and UpdateState raises IsDone once that
 * list is empty. The class changes its lists and pool under lock_obj_, while IsDone, ErrorCode and
 * CompletedSize may be polled without it.
 */
using System.IO.Hashing;
using AssetBundlePacker;
using Engine.Logging;
using PetHouse.Content.Bundles;

namespace PetHouse.Content.Downloads;

/// <summary>
/// Downloads a list of one pack's bundles from one server folder into one local folder with a
/// small pool of resumable downloads. A bundle the resources manifest marks as compressed is
/// fetched as name + ".7z" and unpacked after arrival. A bundle counts as complete only when its
/// size (and CRC, when the manifest has one) match; anything else counts as failed and leaves
/// the installed file as it was.
/// </summary>
public sealed class AssetBundleDownloader
{
    public const int CONCURRENCE_DOWNLOAD_NUMBER = 1;

    private readonly object lock_obj_ = new();
    private readonly List<WebRequestDownload> downloads_ = new();
    private readonly int limit;
    private ResourcesManifest? resources_manifest_;
    private volatile bool isDone;
    private long completedSize;
    private int errorCode;
    /// <summary>
    /// How many failures UpdateState has already logged, so that progress callbacks do not log the
    /// same list again.
    /// </summary>
    private int loggedFailures;
    /// <summary>
    /// Volatile because Cancel and Abort set it without the lock while DownloadAll reads it on a
    /// callback.
    /// </summary>
    private volatile bool stopped;

    public AssetBundleDownloader(string url, int connectionLimit)
    {
        URL = url;
        // With a limit of 0 GetIdleDownload would never create a worker and no bundle would start,
        // so the least is 1.
        limit = Math.Max(1, connectionLimit);
    }

    public string URL { get; }

    public string Root { get; private set; } = string.Empty;

    public bool IsDone => isDone;

    public emErrorCode ErrorCode { get => (emErrorCode)Volatile.Read(ref errorCode); private set => Volatile.Write(ref errorCode, (int)value); }

    public long CompletedSize => Interlocked.Read(ref completedSize);

    public long TotalSize { get; private set; }

    public List<string> ImcompleteDownloads { get; private set; } = new();

    public List<string> CompleteDownloads { get; } = new();

    public List<string> FailedDownloads { get; } = new();

    public bool Start(string root, string name, ResourcesManifest? manifest) => Start(root, new List<string> { name }, manifest);

    public bool Start(string root, List<string>? names, ResourcesManifest? manifest)
    {
        // Stops workers left from an earlier run. It must come before the lock is taken, by the
        // lock order explained at Cancel, and it leaves stopped set until the reset below.
        Abort();
        if (manifest is null)
        {
            isDone = true;
            ErrorCode = emErrorCode.ParameterError;
            Log.Error("AssetBundleDownloader: Start -> resources_manifest is null");
            return false;
        }

        lock (lock_obj_)
        {
            stopped = false;
            Root = root;
            // The caller's list is used itself, not copied, so names vanish from it as bundles
            // finish.
            ImcompleteDownloads = names ?? new List<string>();
            resources_manifest_ = manifest;
            isDone = false;
            ErrorCode = emErrorCode.None;
            CompleteDownloads.Clear();
            FailedDownloads.Clear();
            loggedFailures = 0;
            Interlocked.Exchange(ref completedSize, 0);
            // Counts the bytes to transfer, not to install: a compressed entry with Size 100 and
            // CompressSize 40 adds 40, and a name missing from the manifest adds 0.
            TotalSize = ImcompleteDownloads.Sum(n => manifest.Find(n) is { } e ? (e.IsCompress ? e.CompressSize : e.Size) : 0);
            Log.Info("Download AssetBundle Size:" + TotalSize);
            DownloadAll();
            // Needed even if no worker started: an empty list, or one whose names were all
            // refused, is finished at once and no callback would say so.
            UpdateState();
        }

        return true;
    }

    // The workers are called outside this downloader's lock: their callbacks hold their own lock
    // and then take this one.
    public void Cancel()
    {
        // Set before the workers are stopped, so a callback that arrives meanwhile starts no
        // further bundle.
        stopped = true;
        foreach (WebRequestDownload worker in Workers())
        {
            worker.Cancel();
        }
    }

    public void Abort()
    {
        stopped = true;
        foreach (WebRequestDownload worker in Workers())
        {
            worker.Abort();
        }
    }

    public bool IsDownLoading(string file)
    {
        lock (lock_obj_)
        {
            return downloads_.Any(d => d.localName == file);
        }
    }

    public WebRequestDownload? GetIdleDownload(bool create)
    {
        lock (lock_obj_)
        {
            // Finished workers are reused before a new one is made; null means that all are busy
            // and the limit is reached, or that create is false.
            WebRequestDownload? idle = downloads_.FirstOrDefault(d => d.isDone);
            if (idle is null && create && downloads_.Count < limit)
            {
                idle = new WebRequestDownload(URL);
                downloads_.Add(idle);
            }

            return idle;
        }
    }

    private WebRequestDownload[] Workers()
    {
        lock (lock_obj_)
        {
            // The copy lets Cancel and Abort walk the workers after the lock is released, while a
            // callback may still add to the pool.
            return downloads_.ToArray();
        }
    }

    // The owner polls without the lock: the error is published before the done flag.
    private void UpdateState()
    {
        // Any growth logs the whole list again: the second failure writes two lines.
        if (FailedDownloads.Count > loggedFailures)
        {
            loggedFailures = FailedDownloads.Count;
            for (int i = 0; i < FailedDownloads.Count; i++)
            {
                Log.Error("FAILED ==>" + FailedDownloads[i] + "  <= " + i);
            }

            ErrorCode = emErrorCode.DownloadFailed;
        }

        isDone = ImcompleteDownloads.Count == 0;
    }

    private void DownloadAll()
    {
        // A stopped downloader starts no further bundle when its running one reports its end.
        if (stopped)
        {
            return;
        }

        // Iterates over a copy because Download can call Failed, which removes the name from the
        // list. With a limit of 1 and names a and b, a takes the worker, b finds none and the loop
        // stops; the end of a runs this again for b.
        foreach (string name in ImcompleteDownloads.ToArray())
        {
            if (!Download(name))
            {
                break;
            }
        }
    }

    /// <summary>
    /// Returns false only when no worker is free, which ends the caller's loop. A refused name or
    /// one already under way returns true, so the names after it still get their turn. Runs with
    /// lock_obj_ held; the locks taken inside re-enter it.
    /// </summary>
    private bool Download(string name)
    {
        ResourcesManifestRawData.AssetBundle? entry = resources_manifest_!.Find(name);
        if (entry is null)
        {
            Log.Warning("AssetBundleDownloader.Download - AssetBundleName is invalid. ->" + name);
            Failed(name, "not in the resources manifest");
            return true;
        }

        // Being listed in the manifest is not enough: the name must also resolve to a path under
        // Root before a worker gets it.
        if (ContentPaths.Join(Root, name) is null)
        {
            Failed(name, "refused, the name would leave " + Root);
            return true;
        }

        string file = entry.IsCompress ? Compress.GetCompressFileName(name) : name;
        // The pool keeps finished workers, so a matching name alone proves nothing; only an
        // unfinished worker means the file is under way.
        if (IsDownLoading(file) && downloads_.First(d => d.localName == file) is { isDone: false })
        {
            return true;
        }

        WebRequestDownload? worker = GetIdleDownload(true);
        if (worker is null)
        {
            return false;
        }

        Log.Info("FILE:\n" + worker.url + file + " \n=>\n" + Root + "/" + file);
        // A packed file is checked by its packed size alone, and not at all when CompressSize is
        // 0; its content is checked after unpacking. A plain bundle gets the full check here.
        worker.Check = entry.IsCompress
            ? temp => entry.CompressSize > 0 && new FileInfo(temp).Length != entry.CompressSize ? "packed size differs from the manifest" : null
            : temp => CheckBundle(temp, entry);
        worker.Start(Root, file, _DownloadNotify, _DownloadError);
        return true;
    }

    /// <summary>Why a bundle file is refused, or null: its size and CRC must be the manifest's.</summary>
    internal static string? CheckBundle(string file, ResourcesManifestRawData.AssetBundle entry)
    {
        // The size is compared first because it needs no read of the content, while the CRC reads
        // the whole file.
        long size = new FileInfo(file).Length;
        if (size != entry.Size)
        {
            return size + " bytes where the manifest says " + entry.Size;
        }

        // A CRC of 0 means the manifest has none, and the size alone decides.
        if (entry.Crc != 0)
        {
            var crc = new Crc32();
            using (FileStream stream = File.OpenRead(file))
            {
                crc.Append(stream);
            }

            if (crc.GetCurrentHashAsUInt32() != entry.Crc)
            {
                return "CRC differs from the manifest";
            }
        }

        return null;
    }

    private void _DownloadNotify(WebRequestDownload worker, long bytes, float speed, float progress)
    {
        lock (lock_obj_)
        {
            // Atomic because CompletedSize is read without the lock.
            Interlocked.Add(ref completedSize, bytes);
            // Plain progress reports arrive here too; only a worker that ended without an error
            // completes its bundle and frees a place for the next.
            if (worker.isDone && worker.errorCode == WebRequestDownload.ErrorCodeEnum.None)
            {
                DownloadSucceed(worker.localName);
                DownloadAll();
            }

            UpdateState();
        }
    }

    private void DownloadSucceed(string file)
    {
        bool packed = Compress.IsCompressFile(file);
        // Workers know the file name and the lists know the bundle name, so the ".7z" must come
        // off before the lists are searched.
        string name = packed ? Compress.GetDefaultFileName(file) : file;
        if (packed && Unpack(file, name) is { } fault)
        {
            Failed(name, fault);
            return;
        }

        // Removes one occurrence, so a name listed twice is fetched a second time.
        if (ImcompleteDownloads.Remove(name))
        {
            Log.Info("AssetBundleDownloader: Download Succeed ->" + name + "  has " + ImcompleteDownloads.Count);
        }

        CompleteDownloads.Add(name);
    }

    /// <summary>Unpacks beside the target and checks it before it replaces the installed bundle; the ".7z" goes either way.</summary>
    private string? Unpack(string file, string name)
    {
        string packedPath = Root + "/" + file;
        string target = Root + "/" + name;
        string unpacking = target + ".unpack";
        try
        {
            File.WriteAllBytes(unpacking, Compress.Unpack(File.ReadAllBytes(packedPath)));
            if (resources_manifest_!.Find(name) is { } entry && CheckBundle(unpacking, entry) is { } refusal)
            {
                return refusal;
            }

            // Reached only after the check has passed, so a bad archive never replaces the
            // installed bundle.
            File.Move(unpacking, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return "unpacking failed: " + e.Message;
        }
        finally
        {
            // After a successful move this file is gone, and File.Delete accepts a missing file.
            TryDelete(unpacking);
            TryDelete(packedPath);
        }
    }

    private void _DownloadError(WebRequestDownload worker)
    {
        lock (lock_obj_)
        {
            // Read before DownloadAll, which may give this same worker another file.
            string file = worker.localName;
            string name = Compress.IsCompressFile(file) ? Compress.GetDefaultFileName(file) : file;
            Failed(name, worker.url + file + "      <----" + worker.errorCode);
            DownloadAll();
            UpdateState();
        }
    }

    private void Failed(string name, string why)
    {
        // Taking the name off the list means this run does not retry it, and lets IsDone come true
        // despite failures.
        if (ImcompleteDownloads.Remove(name))
        {
            Log.Warning("AssetBundleDownloader: Download Failed ->" + URL + name + "  has " + ImcompleteDownloads.Count);
        }

        // A name listed twice can fail twice but is recorded once.
        if (!FailedDownloads.Contains(name))
        {
            FailedDownloads.Add(name);
        }

        Log.Error("FAILED:\n" + name + " - " + why);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover file is only a warning, so it does not change the outcome of the bundle.
            Log.Warning("AssetBundleDownloader: cannot delete " + file + ": " + e.Message);
        }
    }
}
