using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace PetHouse.Bench;

/// <summary>
/// What a benchmark measures of itself beside BenchmarkDotNet's iteration means: the wall time of
/// each single operation (for its p99, which iteration means hide) and the CPU time the whole
/// process spent per operation (workers included). Each benchmark runs in a process of its own, so
/// the figures go to a file that the goal table reads. Taking them allocates nothing.
/// </summary>
internal sealed class SideMeasure
{
    // Warm-up operations (JIT, first caches) would only inflate the tail.
    private const int Skip = 1000;

    private readonly string name;
    private readonly long[] samples = new long[1 << 20];
    private long count;
    private long cpuNs;
    private long wallStart;
    private long cpuStart;

    public SideMeasure(string type, string method) => name = type + "." + method;

    public static string Folder => Path.Combine(Path.GetTempPath(), "pethouse-bench");

    public void Start()
    {
        cpuStart = ProcessCpuNs();
        wallStart = Stopwatch.GetTimestamp();
    }

    public void Stop()
    {
        long wall = Stopwatch.GetTimestamp() - wallStart;
        cpuNs += ProcessCpuNs() - cpuStart;
        samples[count & (samples.Length - 1)] = wall;
        count++;
    }

    /// <summary>Writes p99 and CPU per operation (nanoseconds) for the goal table.</summary>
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
        double cpu = cpuNs / (double)count;
        Directory.CreateDirectory(Folder);
        File.WriteAllText(
            Path.Combine(Folder, name + ".txt"),
            string.Create(CultureInfo.InvariantCulture, $"{p99} {cpu}"));
    }

    /// <summary>The saved p99 and CPU per operation of one measurement, if it took them.</summary>
    public static (double P99Ns, double CpuNs)? Read(string type, string method)
    {
        string path = Path.Combine(Folder, type + "." + method + ".txt");
        if (!File.Exists(path))
        {
            return null;
        }

        string[] parts = File.ReadAllText(path).Split(' ');
        return parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double p99)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double cpu)
            ? (p99, cpu)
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
