/*
 * Runs the game on a data folder through the engine harness, so that tests can save, restart or
 * kill it and then look at the files left behind. The constructor redirects the error reports,
 * starts the harness and, unless told otherwise, loads the boot scene holding the root component.
 * Restart and Kill go through the harness and load that scene again on the same folders. The
 * report sender and the save step hook are static, so runs alive at the same time would share
 * them; Dispose puts the earlier sender back.
 */
using System.Globalization;
using Engine.Core;
using Engine.Testing;
using Quoxabee;
using Xunit;
using Root = Quoxabee.Quoxabee;

namespace PetHouse.Tests.Game.Infrastructure.Save;

/// <summary>
/// A game run with the publisher's root component in its first scene, on folders that survive
/// restarts and kills; error reports are recorded instead of sent.
/// </summary>
internal sealed class StoreRun : IDisposable
{
    public const string BootScene = "Boot";

    private readonly Action<string> previousSender;
    /// <summary>
    /// True only when the constructor made up the folder name itself. A folder passed in belongs to
    /// the caller and is left in place by Dispose.
    /// </summary>
    private readonly bool ownsRoot;

    public StoreRun(string? dataRoot = null, CultureInfo? culture = null, DateTime? startUtc = null, bool boot = true, Engine.Device.DeviceProfile? device = null)
    {
        ownsRoot = dataRoot is null;
        DataRoot = dataRoot ?? NewDataRoot();
        previousSender = SavedDataHost.SendErrorReport;
        // Replaced before the harness starts, so that reports raised during the first boot are
        // recorded too. The lock keeps adds from different threads apart.
        SavedDataHost.SendErrorReport = message =>
        {
            lock (Reports)
            {
                Reports.Add(message);
            }
        };
        // A fixed culture and start time keep a run repeatable unless the test passes its own.
        Harness = EngineHarness.Start(new HarnessOptions
        {
            DataRoot = DataRoot,
            Culture = culture ?? CultureInfo.InvariantCulture,
            StartUtc = startUtc ?? new DateTime(2026, 3, 2, 9, 0, 0, 7, DateTimeKind.Utc),
            Device = device is null ? null : () => device,
            Setup = runtime => runtime.RegisterScene(BootScene, 0, static _ =>
            {
                // The overlay child is in place before the root component is added, so the
                // component can find it from its first moment.
                var root = new SceneObject("Quoxabee");
                new SceneObject(Root.AD_OVERLAY_NAME, root);
                root.AddComponent<Root>();
            }),
        });
        if (boot)
        {
            Boot();
        }
    }

    public EngineHarness Harness { get; }

    public string DataRoot { get; }

    public List<string> Reports { get; } = new();

    public string Folder => Harness.Folders.PersistentData;

    public string MainPath => Path.Combine(Folder, SavedData.SAVED_DATA_FILE);

    public string TempPath => Path.Combine(Folder, SavedData.SAVED_DATA_FILE_TEMP);

    public string BackupPath => Path.Combine(Folder, SavedData.SAVED_DATA_FILE_BACKUP);

    /// <summary>
    /// Only makes up a name; the folder is not created here. The new Guid keeps runs apart.
    /// </summary>
    public static string NewDataRoot() => Path.Combine(Path.GetTempPath(), "pethouse-save-" + Guid.NewGuid().ToString("N"));

    public void Boot() => Harness.LoadScene(BootScene);

    public void Restart()
    {
        Harness.Restart();
        Boot();
    }

    /// <summary>The process dies without quit calls; the next launch boots on the same folders.</summary>
    public void Kill(bool boot = true)
    {
        Harness.Kill();
        // Without the boot no scene is loaded yet, which gives a test time to change the files
        // before it calls Boot itself.
        if (boot)
        {
            Boot();
        }
    }

    /// <summary>Counts completed saves from now on (until the next restart).</summary>
    public Func<int> CountSaves()
    {
        int saves = 0;
        // Takes the place of any hook set before. A save that ends before the swap is not counted,
        // and the returned function reads the live count.
        SavedData.StepHook = step =>
        {
            if (step == SaveStep.Swapped)
            {
                saves++;
            }
        };
        return () => saves;
    }

    public string? FileValue(string path, string key)
    {
        // An unreadable file fails the test with the parser's error. Of a repeated key the last
        // pair wins: Coins=1 then Coins=2 gives "2". Null means a missing key or a null value.
        Assert.True(SavedDataFormat.TryParse(File.ReadAllBytes(path), out SavedDataParserPairs record, out string error), error);
        return record.pairs!.LastOrDefault(p => p.k == key)?.v;
    }

    public static void WriteStore(string path, params (string Key, string? Value)[] pairs)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string text = SavedDataFormat.Write(pairs.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value)));
        File.WriteAllBytes(path, SavedDataFormat.Encode(text));
    }

    public void Dispose()
    {
        // The harness ends first, while reports still go to the list; the folder goes last, once
        // the run is over.
        Harness.Dispose();
        SavedDataHost.SendErrorReport = previousSender;
        if (ownsRoot)
        {
            DeleteFolder(DataRoot);
        }
    }

    public static void DeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                foreach (string dir in Directory.GetDirectories(path, "*", SearchOption.AllDirectories))
                {
                    // On Unix a folder's entries can be deleted only with write and execute rights
                    // on it, so a folder a test locked is opened up first. Windows does not
                    // support the call.
                    if (!OperatingSystem.IsWindows())
                    {
                        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    }
                }

                Directory.Delete(path, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
