using PetHouse.Content.Packing;

namespace Host;

/// <summary>
/// What the content stand-in serves when the host starts it: a small pack and the sample sub-game,
/// written by the pack builder once and kept under a stamp of the code that makes them, so a start
/// with the same build only serves what is already there; and the promoted apps' icons.
/// </summary>
internal static class ContentPublishing
{
    public const string SamplePack = "sample";

    /// <summary>The folder the content stand-in serves, below the host's data folder.</summary>
    public static string Root(string dataFolder) => Path.Combine(dataFolder, "content-server");

    /// <summary>A pack's folder on the content server: "game/" + pack + "/" + version + "/AssetBundle".</summary>
    public static string PackFolder(string dataFolder, string pack, uint version) =>
        Path.Combine(Root(dataFolder), "game", pack, version.ToString(System.Globalization.CultureInfo.InvariantCulture), "AssetBundle");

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

    public static void PublishSample(Servers.StandInServers? servers, string dataFolder)
    {
        if (servers is null)
        {
            return;
        }

        try
        {
            string stamp = Path.Combine(Root(dataFolder), StampFile);
            string key = BuildKey();
            if (!IsBuilt(stamp, key, dataFolder))
            {
                Build(dataFolder);
                File.WriteAllText(stamp, key);
            }

            servers.Content.Publish(Root(dataFolder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("The content stand-in serves nothing: the sample pack cannot be written (" + e.Message + ")");
        }
    }

    /// <summary>Names the build of the code that writes the packs (its assemblies' content ids) the content was written by.</summary>
    internal const string StampFile = "sample-packs.stamp";

    internal static string BuildKey() => string.Join(
        ",",
        new[] { typeof(ContentPublishing), typeof(PackBuilder), typeof(SceneData.SubGames.TapGamePack), typeof(Servers.PngPicture) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")));

    private static bool IsBuilt(string stamp, string key, string dataFolder)
    {
        try
        {
            return File.Exists(stamp) && File.ReadAllText(stamp) == key
                && Directory.Exists(PackFolder(dataFolder, SamplePack, 1))
                && Directory.Exists(PackFolder(dataFolder, SceneData.SubGames.TapGamePack.Name, SceneData.SubGames.TapGamePack.Version));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Build(string dataFolder)
    {
        new PackBuilder { Version = 1 }
            .AddBundle(SamplePack + "/words", b => b.Text("Assets/Sample/Words.txt", "hello"))
            .AddBundle(SamplePack + "/picture", b => b.Texture("Assets/Sample/Picture.png", Servers.PngPicture.Solid(8, 8, 120, 200, 160)), compressed: true)
            .Write(PackFolder(dataFolder, SamplePack, 1));
        WriteDownloadCheckFile(PackFolder(dataFolder, SamplePack, 1));
        SceneData.SubGames.TapGamePack.Write(PackFolder(dataFolder, SceneData.SubGames.TapGamePack.Name, SceneData.SubGames.TapGamePack.Version));
    }
}
