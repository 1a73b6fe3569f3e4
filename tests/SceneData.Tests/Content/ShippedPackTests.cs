/*
 * Checks the handover between ShipEarly, which starts writing a pack ahead, and Ship, which the
 * boot calls and which must end with the pack in place or with the write's error. Ship has to be
 * called before the files are read, since the early write may still be running. The tests use real
 * folders under a fresh temp root.
 */
using AssetBundlePacker;
using Engine.Hosting;
using SceneData.Content;
using Xunit;

namespace SceneData.Tests.Content;

/// <summary>A new install's pack written ahead on a worker is the pack the boot then finds.</summary>
public sealed class ShippedPackTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "pethouse-shipped-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The root exists only once a test has written to it, and Delete throws on a missing
        // folder.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Manifest(EngineFolders folders) =>
        Path.Combine(folders.StreamingAssets, Common.ROOT_FOLDER_NAME, Common.MAINAPP, Common.RESOURCES_MANIFEST_FILE_NAME);

    [Fact]
    public void ShippingAheadLeavesTheWholePackForTheBootAndAnotherFolderGetsItsOwn()
    {
        var early = new EngineFolders(Path.Combine(root, "a"));
        var other = new EngineFolders(Path.Combine(root, "b"));
        ShippedPack.ShipEarly(early);
        ShippedPack.Ship(other);
        Assert.True(File.Exists(Manifest(other)));

        ShippedPack.Ship(early);
        Assert.True(File.Exists(Manifest(early)));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(early.StreamingAssets, "summary.json")));
        byte[] written = File.ReadAllBytes(Manifest(early));

        // A later start finds the pack and leaves it as it is.
        ShippedPack.ShipEarly(early);
        ShippedPack.Ship(early);
        Assert.Equal(written, File.ReadAllBytes(Manifest(early)));
    }

    [Fact]
    public void AFailedWriteAheadFailsTheBootAsAWriteThereWould()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "streaming"), "a file where the folder goes");
        var folders = new EngineFolders(root);

        // The failure must not surface here, only at Ship.
        ShippedPack.ShipEarly(folders);

        Assert.ThrowsAny<IOException>(() => ShippedPack.Ship(folders));
        // The second call must fail too: a failed write may not count as a shipped pack.
        Assert.ThrowsAny<IOException>(() => ShippedPack.Ship(folders));
    }
}
