using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Net.WebSockets;
using Engine.Core;
using Engine.Scenes;
using Host;
using PetHouse.Game.Dressup.Scene;
using PetHouse.Game.House;
using PetHouse.Game.Minigames.Frame;
using SceneData.House;

namespace PetHouse.Bench;

/// <summary>
/// The longest the picture stands still on each way into and out of a scene: the host as a player
/// runs it (its own engine thread on the real clock, a page open so every frame is encoded for it),
/// a returning player's house with 19 pets, taken from the launch to the title, into the house, into
/// every mini-game and the dress-up scene and back, and out to the title. A frame gap is the time
/// between two frames the engine finished; at 60 frames a second it is 16.7 ms. Every way is taken
/// twice: the first time runs code and paints art for the first time in the process, as a child's
/// first go does; the second is every later go. The ways are taken in a process of their own that
/// runs the built host's own assemblies (compiled ahead as the host ships them), so a first time
/// here compiles only what the host compiles.
/// </summary>
internal static class SceneChangeBench
{
    public const double GoalMs = 50;

    // What each way waits for after its last condition: the scene's first seconds of play.
    private const double SettleSeconds = 1.5;

    /// <summary>The option the bench's own process is started with to take the ways, with the data folder after it.</summary>
    public const string TourOption = "--scenes-tour";

    /// <summary>
    /// Seeds a house, then takes the ways in a fresh process whose game assemblies are the built
    /// host's: this process's are the plain ones the other measurements are of, and it has already
    /// run the game's code while seeding.
    /// </summary>
    public static async Task<int> RunAsync(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pethouse-bench-scenes-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(folder, "data");
        try
        {
            string? app = AsTheHostShips(Path.Combine(folder, "app"), output);
            if (app is null)
            {
                return 1;
            }

            await using (GameHost seed = await BenchHost.StartHost(data, 1280, 720, headless: true))
            {
                await BenchHost.OnEngine(seed, BenchHost.SeedPets);
            }

            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, WorkingDirectory = app };
            foreach (string a in new[] { "exec", Path.Combine(app, Path.GetFileName(typeof(SceneChangeBench).Assembly.Location)), TourOption, data })
            {
                start.ArgumentList.Add(a);
            }

            using Process tour = Process.Start(start) ?? throw new InvalidOperationException("the ways' process did not start");
            string? line;
            while ((line = await tour.StandardOutput.ReadLineAsync()) is not null)
            {
                output.WriteLine(line);
            }

            await tour.WaitForExitAsync();
            return tour.ExitCode;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// A copy of this bench's folder with the built host's assemblies in place of its own plain ones
    /// (the folders beside them linked, not copied), or null, said why, when the host is not built
    /// from the same code.
    /// </summary>
    private static string? AsTheHostShips(string app, TextWriter output)
    {
        string own = AppContext.BaseDirectory;
        string host = Path.Combine(ProcessStartBench.RepositoryRoot(), "src", "Host", "bin", "Release", "net10.0");
        Directory.CreateDirectory(app);
        foreach (string file in Directory.EnumerateFiles(own))
        {
            string name = Path.GetFileName(file);
            string shipped = Path.Combine(host, name);
            bool fromHost = name.EndsWith(".dll", StringComparison.Ordinal) && File.Exists(shipped);
            if (fromHost && ModuleId(shipped) != ModuleId(file))
            {
                output.WriteLine($"The built host's {name} is not of the code this bench was built from: build both in Release (dotnet build PetHouse.slnx -c Release)");
                return null;
            }

            File.Copy(fromHost ? shipped : file, Path.Combine(app, name));
        }

        foreach (string dir in Directory.EnumerateDirectories(own))
        {
            Directory.CreateSymbolicLink(Path.Combine(app, Path.GetFileName(dir)), dir);
        }

        return app;
    }

    // The compiled-ahead image keeps its assembly's metadata, so the same build has the same id.
    private static Guid ModuleId(string assembly)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(assembly));
        System.Reflection.Metadata.MetadataReader metadata = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        return metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
    }

    /// <summary>The ways, twice, in this process (started by <see cref="RunAsync"/>), on the seeded house in <paramref name="data"/>.</summary>
    public static async Task<int> TourAsync(TextWriter output, string data)
    {
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
        var gaps = new FrameGaps();
        RuntimeHelpers.PrepareMethod(typeof(FrameGaps).GetMethod(nameof(FrameGaps.Frame))!.MethodHandle);
        var rows = new List<(string Way, Gap First, Gap Again)>();
        var first = new Dictionary<string, Gap>();
        for (int round = 0; round < 2; round++)
        {
            await using GameHost host = await BenchHost.StartHost(data, 1280, 720, headless: false);
            host.Loop.FrameCompleted += _ => gaps.Frame();
            using var page = new ClientWebSocket();
            using var stop = new CancellationTokenSource();
            page.Options.SetRequestHeader("Origin", host.Address.TrimEnd('/'));
            await page.ConnectAsync(new Uri(host.Address.Replace("http", "ws", StringComparison.Ordinal) + "ws"), stop.Token);
            Task reading = Drain(page, stop.Token);
            foreach ((string way, Gap ms) in await Tour(host, gaps))
            {
                if (round == 0)
                {
                    first[way] = ms;
                }
                else
                {
                    rows.Add((way, first.GetValueOrDefault(way), ms));
                }
            }

            await stop.CancelAsync();
            await reading.ContinueWith(_ => { }, TaskScheduler.Default);
        }

        output.WriteLine();
        output.WriteLine($"Scene changes in the host with a page open (load average at the start: {load}; {Environment.ProcessorCount} cores): the longest frame gap");
        output.WriteLine("on each way, the first time in a process of the built host's own assemblies and the next time, each with what of that gap");
        output.WriteLine("the engine thread ran (its CPU time: on a loaded machine the rest is waiting for a core), spent compiling code, and the collector's pauses with the oldest generation a collection that stopped the threads took.");
        var table = new List<string[]> { new[] { "Way", "Largest gap, first time", "of it CPU / JIT / GC", "Largest gap, again", "of it CPU / JIT / GC", "Goal", "Result" } };
        foreach ((string way, Gap firstGap, Gap againGap) in rows)
        {
            bool met = firstGap.Ms <= GoalMs && againGap.Ms <= GoalMs;
            table.Add([way, Ms(firstGap.Ms), firstGap.Parts, Ms(againGap.Ms), againGap.Parts, $"<= {GoalMs:0} ms", met ? "met" : "MISSED"]);
        }

        int[] widths = Enumerable.Range(0, table[0].Length).Select(c => table.Max(r => r[c].Length)).ToArray();
        foreach ((string[] row, int index) in table.Select((r, i) => (r, i)))
        {
            output.WriteLine("| " + string.Join(" | ", row.Select((cell, c) => cell.PadRight(widths[c]))) + " |");
            if (index == 0)
            {
                output.WriteLine("|" + string.Join("|", widths.Select(x => new string('-', x + 2))) + "|");
            }
        }

        return 0;
    }

    /// <summary>Every way once, in a child's order, with its largest frame gap in milliseconds.</summary>
    private static async Task<List<(string Way, Gap Gap)>> Tour(GameHost host, FrameGaps gaps)
    {
        var ways = new List<(string, Gap)>();
        async Task Way(string name, Action start, Func<bool> arrived)
        {
            gaps.Begin();
            if (start is not null)
            {
                await BenchHost.OnEngine(host, () =>
                {
                    start();
                    return true;
                });
            }

            await BenchHost.WaitOnEngine(host, arrived, "the way " + name + " did not arrive");
            await Task.Delay(TimeSpan.FromSeconds(SettleSeconds));
            ways.Add((name, gaps.End()));
        }

        await Way("launch to title", () => { }, () => SceneObject.Find(HouseScene.PlayButtonName) is { ActiveInHierarchy: true });
        await Way("title to house", () => World.instance!.StartGame(), InHouse);
        foreach (MinigameEntry game in MinigameCatalogue.All)
        {
            string scene = SceneName(game.Scene);
            await Way("house to " + scene, () => World.instance!.Play(game), () => SceneManager.ActiveScene.Name == scene && SceneObject.FindObjectOfType<MinigameFrame>() is not null);
            await Way(scene + " to house", () => Engine.Input.Input.Feed.KeyPress(Engine.Input.KeyCode.Escape), InHouse);
        }

        string dress = SceneName(Scenes.Vorlix);
        await Way("house to " + dress, () => World.instance!.playScene = (int)Scenes.Vorlix, () => SceneManager.ActiveScene.Name == dress && SceneObject.FindObjectOfType<P001Scene>() is not null);
        await Way(dress + " to house", () => SceneObject.FindObjectOfType<P001Scene>()!.OnNext(), InHouse);
        await Way("house to title", () => World.instance!.Back(), () => !World.inGame && SceneObject.Find(HouseScene.PlayButtonName) is { ActiveInHierarchy: true });
        return ways;
    }

    private static bool InHouse() => World.instance is { } world && World.inGame && world.animals.Count == HouseRun.Pets && SceneManager.ActiveScene.Name == HouseScene.Name;

    private static string SceneName(Scenes scene) =>
        scene == Scenes.Vorlix ? SceneData.Dressup.DressScene.Name : SceneData.Minigames.MinigameScenes.All.First(g => g.Game.Scene == scene).Name;

    private static async Task Drain(ClientWebSocket page, CancellationToken stop)
    {
        var buffer = new byte[1 << 16];
        while (!stop.IsCancellationRequested && page.State == WebSocketState.Open)
        {
            await page.ReceiveAsync(buffer, stop);
        }
    }

    private static string Ms(double ms) => double.IsNaN(ms) ? "-" : ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// The longest time between two finished frames since <see cref="Begin"/>, with what the engine
    /// thread spent compiling code and the process spent collecting in that gap; written by the
    /// engine thread, read by the bench once the way has settled.
    /// </summary>
    private sealed class FrameGaps
    {
        private readonly Lock gate = new();
        private long last;
        private TimeSpan lastJit;
        private double lastCpu;
        private TimeSpan lastPause;
        private int lastGen1;
        private int lastGen2;
        private long lastFullBlocking;
        private Gap largest;

        public void Frame()
        {
            long now = Stopwatch.GetTimestamp();
            TimeSpan jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            double cpu = ThreadCpuMs();
            TimeSpan pause = GC.GetTotalPauseDuration();
            int gen1 = GC.CollectionCount(1);
            int gen2 = GC.CollectionCount(2);

            // Asked only when a full collection was counted: the answer is made anew each time.
            long fullBlocking = gen2 != lastGen2 ? GC.GetGCMemoryInfo(GCKind.FullBlocking).Index : lastFullBlocking;
            lock (gate)
            {
                if (last != 0 && now - last > largest.Ticks)
                {
                    // A full collection on the collector's own thread stops the engine only briefly:
                    // the pause of such a gap is the young collection beside it.
                    bool blockingFull = fullBlocking != lastFullBlocking;
                    bool background = gen2 > lastGen2 && !blockingFull;
                    int generation = blockingFull ? 2 : gen1 > lastGen1 ? 1 : 0;
                    largest = new Gap(now - last, cpu - lastCpu, (jit - lastJit).TotalMilliseconds, (pause - lastPause).TotalMilliseconds, generation, background);
                }

                lastFullBlocking = fullBlocking;

                last = now;
                lastJit = jit;
                lastCpu = cpu;
                lastPause = pause;
                lastGen1 = gen1;
                lastGen2 = gen2;
            }
        }

        public void Begin()
        {
            lock (gate)
            {
                last = 0;
                largest = default;
            }
        }

        public Gap End()
        {
            lock (gate)
            {
                return largest;
            }
        }
    }

    // The calling thread's CPU time; NaN where the system does not keep it.
    private static double ThreadCpuMs() =>
        OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out TimeSpec t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : double.NaN;

    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>
    /// A frame gap, and of it the engine thread's CPU time and compiling and the collector's pauses, in
    /// milliseconds, with the oldest generation a collection that stopped the threads took in it (0
    /// also when none was) and whether a full collection on the collector's own thread began in it.
    /// </summary>
    private readonly record struct Gap(long Ticks, double CpuMs, double JitMs, double GcMs, int Generation, bool Background)
    {
        public double Ms => Ticks * 1000.0 / Stopwatch.Frequency;

        public string Parts => Ms(CpuMs) + " / " + Ms(JitMs) + " / " + Ms(GcMs) + (GcMs > 0 ? " (gen " + Generation.ToString(CultureInfo.InvariantCulture) + (Background ? ", gen 2 in the background" : string.Empty) + ")" : string.Empty);
    }
}
