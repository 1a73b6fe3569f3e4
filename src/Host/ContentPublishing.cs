using PetHouse.Content.Packing;

namespace Host;

/// <summary>
/// What the content stand-in serves when the host starts it: a small pack and the sample sub-game,
/// written by the pack builder into a folder of this run's own under the system's temporary
/// folder (never the game's data folder, whose room is the saves'), removed when the host stops;
/// and the promoted apps' icons.
/// </summary>
internal static class ContentPublishing
{
    public const string SamplePack = "sample";

    private const string FolderPrefix = "pethouse-content-";

    /// <summary>A pack's folder on the content server: "game/" + pack + "/" + version + "/AssetBundle".</summary>
    public static string PackFolder(string root, string pack, uint version) =>
        Path.Combine(root, "game", pack, version.ToString(System.Globalization.CultureInfo.InvariantCulture), "AssetBundle");

    /// <summary>Size of the file the developers' download check fetches: a couple of seconds at the game's speed limit.</summary>
    public const int DownloadCheckBytes = 600 * 1024;

    // The developers' download check fetches this file, beside the sample pack's bundles.
    private static void WriteDownloadCheckFile(string folder)
    {
        byte[] data = new byte[DownloadCheckBytes];
        new Random(120).NextBytes(data);
        File.WriteAllBytes(Path.Combine(folder, PetHouse.Content.Downloads.WebRequestDownloadTest.FileName), data);
    }

    /// <summary>The promoted apps' icons the promotion stand-in names, drawn as store icons look.</summary>
    public static void PublishPromotionIcons(Servers.StandInServers? servers)
    {
        if (servers is null)
        {
            return;
        }

        Servers.PromotionStandIn promotion = servers.Get<Servers.PromotionStandIn>(Servers.PromotionStandIn.DefaultName);
        foreach (string app in SceneData.Art.PromoIcons.Apps)
        {
            promotion.Files.TryAdd("icon_" + app + ".png", SceneData.Art.PromoIcons.AppIconPng(app));
        }
    }

    /// <summary>Writes the sample packs and serves them; the folder they are in, or null when none was written.</summary>
    public static string? PublishSample(Servers.StandInServers? servers)
    {
        if (servers is null)
        {
            return null;
        }

        RemoveLeftovers();
        string root = Path.Combine(Path.GetTempPath(), FolderPrefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Build(root);
            servers.Content.Publish(root);
            return root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("The content stand-in serves nothing: the sample pack cannot be written (" + e.Message + ")");
            Remove(root);
            return null;
        }
    }

    /// <summary>Earlier builds wrote the packs into the data folder: that room is the saves' again.</summary>
    public static void RemoveFromDataFolder(string dataFolder) => Remove(Path.Combine(dataFolder, "content-server"));

    /// <summary>Removes a folder <see cref="PublishSample"/> made; quiet when it is gone or cannot go.</summary>
    public static void Remove(string? root)
    {
        try
        {
            if (root is not null && Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning($"The content stand-in's folder {root} could not be removed ({e.Message})");
        }
    }

    // A host that was killed could not remove its folder: the next start does, once its process is gone.
    private static void RemoveLeftovers()
    {
        try
        {
            foreach (string folder in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
            {
                string name = Path.GetFileName(folder)[FolderPrefix.Length..];
                int dash = name.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(name.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid) && !IsRunning(pid))
                {
                    Remove(folder);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost room in the temporary folder.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void Build(string root)
    {
        new PackBuilder { Version = 1 }
            .AddBundle(SamplePack + "/words", b => b.Text("Assets/Sample/Words.txt", "hello"))
            .AddBundle(SamplePack + "/picture", b => b.Texture("Assets/Sample/Picture.png", Servers.PngPicture.Solid(8, 8, 120, 200, 160)), compressed: true)
            .Write(PackFolder(root, SamplePack, 1));
        WriteDownloadCheckFile(PackFolder(root, SamplePack, 1));
        SceneData.SubGames.TapGamePack.Write(PackFolder(root, SceneData.SubGames.TapGamePack.Name, SceneData.SubGames.TapGamePack.Version));
    }
}
