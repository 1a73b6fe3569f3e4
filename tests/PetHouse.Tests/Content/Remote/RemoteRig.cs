using System.Collections;
using System.IO.Compression;
using Engine.Resources;
using PetHouse.Content.Hotfix;
using PetHouse.Content.Remote;
using PetHouse.Framework;
using Servers;

namespace PetHouse.Tests.Content.Remote;

/// <summary>A headless game, the stand-ins the host starts with the game pointed at the summary stand-in, and helpers for routines and packages.</summary>
internal sealed class RemoteRig : IDisposable
{
    public RemoteRig()
    {
        Content = new ContentGame();
        Servers = StandInServers.Start();
        Begin();
    }

    public ContentGame Content { get; }

    public StandInServers Servers { get; }

    public SummaryStandIn Summary => Servers.Summary;

    /// <summary>The settings record of every launch; a test may change it before <see cref="Relaunch"/>.</summary>
    public SettingAsset Settings { get; } = new() { IsUsingServer = true, IsStaging = false };

    public string FileUrl(string path) => Servers.BaseOf(SummaryStandIn.DefaultName) + "/files/" + path;

    public string Persistent(string path) => Path.Combine(Content.Game.Folders.PersistentData, path);

    public string Streaming(string path) => Path.Combine(Content.Game.Folders.StreamingAssets, path);

    public void Relaunch()
    {
        Engine.Storage.Preferences.Save();
        Content.Relaunch("1.0.0");
        Begin();
    }

    /// <summary>Runs the routine on the hot-fix manager's object until it ends.</summary>
    public void Run(IEnumerator routine)
    {
        bool ended = false;
        IEnumerator Wait()
        {
            yield return routine;
            ended = true;
        }

        BackgroundResManager.Instance!.StartRoutine(Wait());
        if (!Content.StepUntil(() => ended))
        {
            throw new TimeoutException("the routine did not end");
        }
    }

    /// <summary>A zip of the given files (path inside the zip, text).</summary>
    public static byte[] Zip(params (string Path, string Text)[] files)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string path, string text) in files)
            {
                using var writer = new StreamWriter(archive.CreateEntry(path).Open());
                writer.Write(text);
            }
        }

        return memory.ToArray();
    }

    public static string Md5(byte[] bytes) => CryptUtils.Md5(bytes);

    public void Dispose()
    {
        Content.Dispose();
        Servers.Dispose();
    }

    private void Begin()
    {
        SettingAsset settings = Settings;
        PackedResources.Register("SettingAsset", () => settings);
        SummaryModel.ServerBase = Servers.BaseOf(SummaryStandIn.DefaultName);
    }
}
