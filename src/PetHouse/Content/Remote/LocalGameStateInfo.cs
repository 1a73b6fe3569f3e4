/*
 * Owns the single in-memory record of sub-games and banners, read from disk at the first use of
 * Instance and kept from then on. Other code changes the shared object directly, and those changes
 * last beyond the process only once Save has written the whole object. The callback registered
 * with StaticState drops the instance, so the next access reads the file again and unsaved changes
 * are lost.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Device;
using Engine.Hosting;
using Engine.Json;
using Engine.Logging;
using PetHouse.Framework.Files;

namespace PetHouse.Content.Remote;

/// <summary>
/// The device's record of hosted sub-games, "localgamestateinfo.json" in the persistent folder.
/// A missing or broken file gives an empty state; the file is written only by <see cref="Save"/>.
/// </summary>
public sealed partial class LocalGameStateInfo
{
    public const string FileName = "localgamestateinfo.json";

    private static LocalGameStateInfo? instance;

    /// <summary>
    /// Keyed by sub-game name; the banner dictionary below is keyed by the banner's app.
    /// </summary>
    public Dictionary<string, GameStateInfo> mLocalGameStateInfo = new();
    public Dictionary<string, BannerInfo> mLocalBannerInfoDic = new();
    public MainAppStateInfo? mLocalMainAppStateInfo;
    public string? MainResourcesManifest;
    public Dictionary<string, string>? SugGameResourcesManifest;
    public Dictionary<string, string>? ResAssetBundleInfo;

    [JsonIgnore]
    public Action<BannerInfo>? OnBannerDownloadCallback;

    static LocalGameStateInfo() => StaticState.Register(static () => instance = null);

    public static LocalGameStateInfo Instance => Load();

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>
    /// Once an instance exists it is returned without touching the disk, so later edits to the file
    /// go unnoticed.
    /// </summary>
    public static LocalGameStateInfo Load()
    {
        if (instance is not null)
        {
            return instance;
        }

        LocalGameStateInfo? read = null;
        try
        {
            if (File.Exists(FilePath) && JsonUtility.TryFromJson(File.ReadAllText(FilePath), out LocalGameStateInfo? parsed))
            {
                read = parsed;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only input/output and access failures end here, leaving the result null for the
            // empty state below; other exceptions pass to the caller.
            Log.Warning("LocalGameStateInfo could not be read: " + e.Message);
        }

        read ??= new LocalGameStateInfo();
        // A file can parse well and still hold null for a dictionary, so both are filled in before
        // the instance is published and lookups need no null check.
        read.mLocalGameStateInfo ??= new Dictionary<string, GameStateInfo>();
        read.mLocalBannerInfoDic ??= new Dictionary<string, BannerInfo>();
        instance = read;
        return instance;
    }

    public void Save()
    {
        var watch = Stopwatch.StartNew();
        LeanJsonWriter.WriteToFile(this, FilePath);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"LocalGameStateInfo Save use {watch.Elapsed.Milliseconds}ms"));
    }

    /// <summary>
    /// Copies the keys, so a caller can walk the list while sub-games are added or removed.
    /// </summary>
    public List<string> GetGameList() => new(mLocalGameStateInfo.Keys);

    /// <summary>
    /// A dictionary lookup throws on a null key, so a null name is answered with null first, as for
    /// an unknown one.
    /// </summary>
    public GameStateInfo? GetGameStateInfo(string gameName) => gameName is null ? null : mLocalGameStateInfo.GetValueOrDefault(gameName);

    public BannerInfo? GetBannerInfo(string gameName) => gameName is null ? null : mLocalBannerInfoDic.GetValueOrDefault(gameName);
}
