using System.Collections;
using Engine.Device;
using Engine.Logging;
using PetHouse.Framework;

namespace PetHouse.Content.Downloads;

/// <summary>
/// The table of extra resource files and their download, one on request, with the resumable
/// download. A local path is relative to the persistent data folder and never leaves it.
/// </summary>
public sealed class ExtendResManager : NodoSingleton<ExtendResManager>
{
    public Dictionary<string, ExtendResInfo> ExtendResInfoDic = new(StringComparer.Ordinal);

    /// <summary>Downloads the resource into its local path; an unknown id or a path that would leave the data folder is logged and ends the routine.</summary>
    public IEnumerator DownloadOne(string id, Action<WebRequestDownload, long, float, float>? notify)
    {
        if (id is null || !ExtendResInfoDic.TryGetValue(id, out ExtendResInfo? info))
        {
            Log.Warning("ExtendResManager: no extra resource with the id " + id);
            yield break;
        }

        string root = Application.PersistentDataPath;
        if (ContentPaths.Join(root, info.localPath) is null)
        {
            Log.Warning("ExtendResManager: refused local path " + info.localPath);
            yield break;
        }

        int slash = info.localPath.LastIndexOf('/');
        string file = info.localPath[(slash + 1)..];
        string folder = slash < 0 ? root : root + "/" + info.localPath[..slash];
        var download = new WebRequestDownload(info.url);
        yield return StartRoutine(download.StartYield(folder, file, notify, null));
    }

    /// <summary>Compares the two lists by local path; merging is not decided, so nothing changes.</summary>
    public void MergeInfo(List<ExtendResInfo>? local, List<ExtendResInfo>? server)
    {
        foreach (ExtendResInfo item in local ?? new List<ExtendResInfo>())
        {
            _ = server?.Any(s => s.localPath == item.localPath);
        }
    }
}
