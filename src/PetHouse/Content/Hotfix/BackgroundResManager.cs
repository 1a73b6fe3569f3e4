using System.Collections;
using Engine.Device;
using Engine.Json;
using Engine.Logging;
using Engine.Storage;
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.Content.Hotfix;

/// <summary>
/// Hot-fix packages: zips of replacement content the summary names. During play a package is
/// downloaded, checked against its announced MD5 and unzipped into a folder of its own; only a
/// launch (<see cref="CheckTaskFinished"/>) moves it into the bundle storage and runs its command,
/// so files of a running game never change under it. "task_info.json" keeps every package's step.
/// </summary>
public sealed partial class BackgroundResManager : NodoSingleton<BackgroundResManager>
{
    public BGDTasks tasks = new();

    private Action<string>? luaExecutor;
    private bool running;

    public static string BG_RES_ROOT { get; private set; } = string.Empty;

    public static string TASK_INFO_FILE { get; private set; } = string.Empty;

    /// <summary>The bundle storage a package's folders are laid out like.</summary>
    public static string DeployRoot => Application.PersistentDataPath + "/" + AssetBundlePacker.Common.ROOT_FOLDER_NAME + "/";

    /// <summary>
    /// Queues a package. A package already queued with the same address and the same MD5 is
    /// ignored; the same address with another MD5 is a new package. A package without an MD5, or
    /// whose file name could leave its folder, is refused.
    /// </summary>
    public static void AddTask(string? url, string? luaCmd, string? md5)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        int slash = url.LastIndexOf('/');
        var task = new BackgroundDownloadTask
        {
            fileName = url[(slash + 1)..],
            url = url[..(slash + 1)],
            luaCmd = luaCmd ?? string.Empty,
            announcedMd5 = (md5 ?? string.Empty).ToUpperInvariant(),
        };
        if (!task.IsSound || !(url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            Log.Error("Hot-fix package refused (unsafe address or no MD5 announced): " + url);
            return;
        }

        BackgroundResManager? manager = Instance;
        if (manager is null)
        {
            return;
        }

        foreach (BackgroundDownloadTask known in manager.tasks)
        {
            if (known.Key == task.Key)
            {
                return;
            }
        }

        manager.tasks.Add(task);
        manager.Save();
    }

    /// <summary>Starts the background run; while one runs, another start does nothing.</summary>
    public static void Run()
    {
        BackgroundResManager? manager = Instance;
        if (manager is null || manager.running)
        {
            return;
        }

        manager.running = true;
        manager.StartRoutine(manager.RunYield());
    }

    /// <summary>Stores the callback that runs a package's Lua command (set by the launcher before <see cref="CheckTaskFinished"/>).</summary>
    public static void SetLuaExecutor(Action<string>? executor)
    {
        if (Instance is { } manager)
        {
            manager.luaExecutor = executor;
        }
    }

    /// <summary>The launch step: deploys every unzipped package and runs its command; a failing package does not stop the launch.</summary>
    public static IEnumerator CheckTaskFinished()
    {
        BackgroundResManager? manager = Instance;
        if (manager is null)
        {
            yield break;
        }

        for (int i = 0; i < manager.tasks.Count; i++)
        {
            BackgroundDownloadTask task = manager.tasks[i];
            if (task.State == BackgroundDownloadTask.TaskState.ToBeCopied)
            {
                yield return task.Run(BackgroundDownloadTask.TaskState.Finished, true);
                manager.Save();
            }
        }
    }

    public IEnumerator RunYield()
    {
        try
        {
            if (tasks.Count == 0)
            {
                yield break;
            }

            while (HasTaskToRun())
            {
                // By index: a summary may add a package while a pass runs.
                for (int i = 0; i < tasks.Count; i++)
                {
                    BackgroundDownloadTask task = tasks[i];
                    if (!task.IsDone)
                    {
                        yield return task.Run(BackgroundDownloadTask.TaskState.ToBeCopied, false);
                    }

                    Save();
                }

                yield return G.FiveSeconds;
            }
        }
        finally
        {
            running = false;
        }
    }

    public bool HasTaskToRun()
    {
        foreach (BackgroundDownloadTask task in tasks)
        {
            if (task.State != BackgroundDownloadTask.TaskState.ToBeCopied && !task.IsDone)
            {
                return true;
            }
        }

        return false;
    }

    public void Save()
    {
        try
        {
            Directory.CreateDirectory(BG_RES_ROOT);
            AtomicFile.WriteText(TASK_INFO_FILE, JsonUtility.ToJson(tasks));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("task_info.json could not be written: " + e.Message);
        }
    }

    protected override void Init()
    {
        BG_RES_ROOT = Application.PersistentDataPath + "/" + AssetBundlePacker.Common.ROOT_FOLDER_NAME + "/background/";
        TASK_INFO_FILE = BG_RES_ROOT + "task_info.json";
        foreach (string path in new[] { TASK_INFO_FILE, AtomicFile.BackupPathOf(TASK_INFO_FILE) })
        {
            if (TryRead(path, out BGDTasks? read))
            {
                tasks = read;
                AbandonCutCommands();
                return;
            }
        }
    }

    private void AbandonCutCommands()
    {
        bool changed = false;
        foreach (BackgroundDownloadTask task in tasks)
        {
            if (task.State == BackgroundDownloadTask.TaskState.Executing)
            {
                task.Abandon();
                changed = true;
            }
        }

        if (changed)
        {
            Save();
        }
    }

    private static bool TryRead(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out BGDTasks? read)
    {
        read = null;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            if (JsonUtility.TryFromJson(File.ReadAllText(path), out read))
            {
                read.tasks ??= new List<BackgroundDownloadTask>();
                read.tasks.RemoveAll(t => t is null);
                return true;
            }

            Log.Warning("Hot-fix task list is not readable: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Hot-fix task list could not be read: " + e.Message);
        }

        return false;
    }
}
