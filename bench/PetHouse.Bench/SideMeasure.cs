using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace PetHouse.Bench;

/// <summary>
/// What a benchmark measures of itself beside BenchmarkDotNet's iteration means: the wall time of
/// each single operation (for its p99, which iteration means hide) and the CPU time the whole
/// process spent per operation (workers included), and the bytes the operation's own thread
/// allocated (BenchmarkDotNet's figure counts every thread of the process: the stand-in servers'
/// answers and the save writer's files too), and the median CPU time of the operation's own
/// thread: on a shared machine a wall time also counts the moments other processes held the core,
/// which differ from one row to the next. Each benchmark runs in a process of its own, so the
/// figures go to a file that the goal table reads. Taking them allocates nothing.
/// </summary>
internal sealed class SideMeasure
{
    // Warm-up operations (JIT, first caches, the first picture's textures) would only inflate the tail and the bytes.
    private const int Skip = 1000;

    private readonly string name;
    private readonly long[] samples = new long[1 << 20];
    private readonly long[] ownCpuSamples = new long[1 << 20];
    private long count;
    private long cpuNs;
    private long allocated;
    private long allocatedPastSkip;
    private long wallStart;
    private long cpuStart;
    private long allocatedStart;
    private long ownCpuStart;

    public SideMeasure(string type, string method) => name = type + "." + method;

    /// <summary>What names this run's folder to the benchmark processes it starts (they inherit it).</summary>
    public const string FolderVariable = "PETHOUSE_BENCH_SIDE";

    /// <summary>
    /// This run's own folder: a second run at the same time has another, so neither reads nor
    /// deletes the other's figures. The first process of a run makes it; those it starts find it named.
    /// </summary>
    public static string Folder { get; } = Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } named
        ? named
        : Path.Combine(Path.GetTempPath(), "pethouse-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>Names this run's folder to the processes it starts; called once, by the run's first process.</summary>
    public static void ClaimFolder()
    {
        Directory.CreateDirectory(Folder);
        Environment.SetEnvironmentVariable(FolderVariable, Folder);
    }

    /// <summary>Removes this run's folder once its table is printed.</summary>
    public static void ReleaseFolder()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public void Start()
    {
        cpuStart = ProcessCpuNs();
        allocatedStart = GC.GetAllocatedBytesForCurrentThread();
        ownCpuStart = ThreadCpuNs();
        wallStart = Stopwatch.GetTimestamp();
    }

    public void Stop()
    {
        long wall = Stopwatch.GetTimestamp() - wallStart;
        long ownCpu = ThreadCpuNs() - ownCpuStart;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedStart;
        allocated += bytes;
        if (count >= Skip)
        {
            allocatedPastSkip += bytes;
        }

        cpuNs += ProcessCpuNs() - cpuStart;
        samples[count & (samples.Length - 1)] = wall;
        ownCpuSamples[count & (ownCpuSamples.Length - 1)] = ownCpu;
        count++;
    }

    /// <summary>Writes p99 and CPU per operation (nanoseconds), the thread's bytes per operation and its median CPU per operation for the goal table.</summary>
    public void Save()
    {
        if (count == 0)
        {
            return;
        }

        long kept = Math.Min(count, samples.Length);
        long from = count > Skip * 2 && count <= samples.Length ? Skip : 0;
        long[] sorted = samples[(int)from..(int)kept];
        Array.Sort(sorted);
        double tickNs = 1e9 / Stopwatch.Frequency;
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))] * tickNs;
        long[] ownCpu = ownCpuSamples[(int)from..(int)kept];
        Array.Sort(ownCpu);
        double ownCpuMedian = ownCpu[ownCpu.Length / 2];
        double cpu = cpuNs / (double)count;
        double bytes = from > 0 ? allocatedPastSkip / (double)(count - Skip) : allocated / (double)count;
        Directory.CreateDirectory(Folder);
        File.WriteAllText(
            Path.Combine(Folder, name + ".txt"),
            string.Create(CultureInfo.InvariantCulture, $"{p99} {cpu} {bytes} {ownCpuMedian}"));
    }

    /// <summary>The saved p99, CPU, thread's bytes and own thread's median CPU per operation of one measurement, if it took them.</summary>
    public static (double P99Ns, double CpuNs, double ThreadBytes, double OwnCpuMedianNs)? Read(string type, string method)
    {
        string path = Path.Combine(Folder, type + "." + method + ".txt");
        if (!File.Exists(path))
        {
            return null;
        }

        string[] parts = File.ReadAllText(path).Split(' ');
        return parts.Length == 4
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double p99)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double cpu)
            && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double bytes)
            && double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out double ownCpu)
            ? (p99, cpu, bytes, ownCpu)
            : null;
    }

    private static long ProcessCpuNs()
    {
        // getrusage reads the process's user and system time without allocating.
        if (OperatingSystem.IsLinux() && getrusage(0, out RUsage u) == 0)
        {
            return ((u.UserSeconds + u.SystemSeconds) * 1_000_000_000L) + ((u.UserMicros + u.SystemMicros) * 1000L);
        }

        return 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    private static long ThreadCpuNs()
    {
        const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
        if (OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out TimeSpec t) == 0)
        {
            return (t.Seconds * 1_000_000_000L) + t.Nanos;
        }

        return 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanos;
    }

    // struct rusage on 64-bit Linux: two timevals and fourteen longs this reads nothing from.
    [StructLayout(LayoutKind.Sequential, Size = 144)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
    }
}
