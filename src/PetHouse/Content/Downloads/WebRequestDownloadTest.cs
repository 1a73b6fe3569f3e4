using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using PetHouse.Content.Remote;

namespace PetHouse.Content.Downloads;

/// <summary>
/// A developer's check of the resumable download: as soon as it is made it fetches one file of a
/// pack folder on the content server into the persistent data folder, at the game's speed limit,
/// and logs every chunk and the end.
/// </summary>
public sealed class WebRequestDownloadTest : Behaviour
{
    public const string FileName = "p001main";
    public const string Finished = "----Finished";

    /// <summary>The pack folder on the content server the file is fetched from.</summary>
    public string pack = "sample";
    public uint version = 1;

    public WebRequestDownload? download;

    protected override void Awake() => StartRoutine(Run());

    private IEnumerator Run()
    {
        download = new WebRequestDownload(ContentServer.SubGamePackURL(ContentServer.BaseUrl, pack, version));
        yield return download.StartYield(Application.PersistentDataPath, FileName, OnChunk, OnError, G.SPEED_LIMITATION);
        Log.Error(Finished);
    }

    // Called on the transfer's own threads: logging is all it does.
    private static void OnChunk(WebRequestDownload _, long bytes, float speed, float progress) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"---->{bytes}   {speed}KB/S  {progress * 100f}%"));

    private static void OnError(WebRequestDownload failed) => Log.Error(failed.errorCode.ToString());
}
