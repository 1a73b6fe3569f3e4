using System.Runtime;
using Engine.Logging;

namespace Host;

/// <summary>
/// A build not compiled ahead (the debug build <c>dotnet run</c> makes) spends most of its start in
/// the JIT, on the engine thread. The methods a start compiles are recorded in the user's cache,
/// and the next start compiles them ahead on spare cores. The recording ends once the start is
/// over; a profile that no longer fits the build is passed over by the runtime and written afresh.
/// </summary>
internal static class JitStartProfile
{
    internal const string FileName = "start.jitprofile";

    /// <summary>Long enough for the launch and a first visit to the house.</summary>
    private static readonly TimeSpan RecordFor = TimeSpan.FromSeconds(10);

    public static void Begin()
    {
        string? folder = Folder();
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The start is not profiled: {folder} cannot be made ({e.Message})");
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        // The timer that ends the recording is set up on a worker: the start's first steps go on meanwhile.
        _ = Task.Run(async () =>
        {
            await Task.Delay(RecordFor);
            ProfileOptimization.StartProfile(null);
        });
    }

    /// <summary>$XDG_CACHE_HOME/pethouse, else ~/.cache/pethouse; null without a home folder.</summary>
    internal static string? Folder()
    {
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrWhiteSpace(cache) || !Path.IsPathRooted(cache))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                return null;
            }

            cache = Path.Combine(home, ".cache");
        }

        return Path.Combine(cache, "pethouse");
    }
}
