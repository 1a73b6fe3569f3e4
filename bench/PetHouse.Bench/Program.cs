using System.Globalization;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using PetHouse.Bench;

// The page in the browser is measured on its own: it is not a BenchmarkDotNet job.
// Screen names after --page (720p, 4K, phone, ...) measure only those.
if (args.Contains("--page"))
{
    return await PageBrowserBench.RunAsync(Console.Out, args.SkipWhile(a => a != "--page").Skip(1).ToArray());
}

// So are the scene changes: the host on its own engine thread, on the real clock.
int tour = Array.IndexOf(args, SceneChangeBench.TourOption);
if (tour >= 0 && tour + 1 < args.Length)
{
    return await SceneChangeBench.TourAsync(Console.Out, args[tour + 1]);
}

if (args.Contains("--scenes"))
{
    return await SceneChangeBench.RunAsync(Console.Out);
}

// Side measurements go to a folder of this run's own: an earlier or a parallel run's cannot pass for them.
SideMeasure.ClaimFolder();
try
{
    IEnumerable<Summary> summaries = BenchmarkSwitcher.FromAssembly(typeof(HouseFrameBench).Assembly).Run(args);
    GoalTable.Print(summaries.SelectMany(s => s.Reports).ToList(), Console.Out);
    return 0;
}
finally
{
    SideMeasure.ReleaseFolder();
}

/// <summary>
/// The one table bench.sh ends with: every measurement with its anchor (the baseline it is
/// compared with, the next smaller size of a growth row, or its goal's limit), the ratio to that
/// anchor (per doubling for a growth row), and whether the goal was met. An allocation goal is
/// about the measured operation's own thread where the benchmark took that figure; the process's
/// figure stands beside it.
/// </summary>
internal static class GoalTable
{
    public static void Print(IReadOnlyList<BenchmarkReport> reports, TextWriter output)
    {
        var rows = new List<string[]> { new[] { "Measurement", "Median", "p99/op", "CPU/op", "Allocated/op", "Own thread/op", "Anchor", "Ratio", "Goal", "Result" } };
        var seen = new HashSet<string>();
        foreach (BenchmarkReport report in reports)
        {
            string type = report.BenchmarkCase.Descriptor.Type.Name;
            string method = report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
            string name = type + "." + method + Parameters(report);
            if (!seen.Add(name))
            {
                continue; // a class picked by two filters is reported once
            }

            Goal goal = Goal.For(type, method, Parameters(report));
            double? median = report.ResultStatistics?.Median;
            long? allocated = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
            (double P99Ns, double CpuNs, double ThreadBytes, double OwnCpuMedianNs)? side = SideMeasure.Read(type, method + Parameters(report));
            BenchmarkReport? baseline = reports.FirstOrDefault(r =>
                r.BenchmarkCase.Descriptor.Type == report.BenchmarkCase.Descriptor.Type
                && r.BenchmarkCase.Descriptor.Baseline
                && Parameters(r) == Parameters(report));
            bool isBaseline = report.BenchmarkCase.Descriptor.Baseline;

            string anchor = "-";
            double? ratio = null;
            if (!isBaseline && baseline?.ResultStatistics?.Median is { } b && b > 0)
            {
                anchor = baseline.BenchmarkCase.Descriptor.WorkloadMethod.Name + " " + Time(b);
                ratio = median / b;
            }
            else if (goal.Growth && Smaller(reports, report) is { } smaller
                && smaller.ResultStatistics?.Median is { } sm && sm > 0 && median is { } m
                && Size(smaller) is { } n0 && Size(report) is { } n1 && n1 > n0)
            {
                // Judged by the step's own CPU time where both rows took it: the rows run one after
                // another, and on a shared machine the others' load in each row's minutes moved the
                // wall-time ratio between 1.8x and 3.5x for the same crowd. The wall ratio stands beside it.
                double perDoubling = 1 / Math.Log2(n1 / n0);
                double wallRatio = Math.Pow(m / sm, perDoubling);
                anchor = smaller.BenchmarkCase.Descriptor.WorkloadMethod.Name + Parameters(smaller) + " " + Time(sm);
                ratio = wallRatio;
                if (side is { OwnCpuMedianNs: > 0 } ownNow
                    && SideMeasure.Read(type, smaller.BenchmarkCase.Descriptor.WorkloadMethod.Name + Parameters(smaller)) is { OwnCpuMedianNs: > 0 } ownBefore)
                {
                    anchor += ", own CPU " + Time(ownBefore.OwnCpuMedianNs) + " to " + Time(ownNow.OwnCpuMedianNs)
                        + " (wall " + wallRatio.ToString("0.00", CultureInfo.InvariantCulture) + "x)";
                    ratio = Math.Pow(ownNow.OwnCpuMedianNs / ownBefore.OwnCpuMedianNs, perDoubling);
                }
            }
            else if (goal.MaxMedianNs is { } limit)
            {
                anchor = "limit " + Time(limit);
                ratio = median / limit;
            }

            string result = median is null ? "failed"
                : isBaseline ? "anchor"
                : !goal.HasCheck || (goal.Growth && ratio is null) ? "-"
                : goal.Passes(median.Value, side is { } own ? own.ThreadBytes : allocated, ratio, side?.P99Ns) ? "met" : "MISSED";
            rows.Add(
            [
                name,
                median is { } md ? Time(md) : "n/a",
                side is { } s1 ? Time(s1.P99Ns) : "-",
                side is { } s2 ? Time(s2.CpuNs) : "-",
                allocated is { } a ? Bytes(a) : "n/a",
                side is { } s3 ? s3.ThreadBytes.ToString("0.0", CultureInfo.InvariantCulture) + " B" : "-",
                anchor,
                ratio is { } rt ? rt.ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-",
                goal.Text,
                result,
            ]);
        }

        int[] widths = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        output.WriteLine();
        foreach ((string[] row, int index) in rows.Select((r, i) => (r, i)))
        {
            output.WriteLine("| " + string.Join(" | ", row.Select((cell, c) => cell.PadRight(widths[c]))) + " |");
            if (index == 0)
            {
                output.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
            }
        }
    }

    /// <summary>The same benchmark at the next smaller value of its one numeric parameter.</summary>
    private static BenchmarkReport? Smaller(IReadOnlyList<BenchmarkReport> reports, BenchmarkReport report) =>
        Size(report) is not { } size ? null : reports
            .Where(r => r.BenchmarkCase.Descriptor == report.BenchmarkCase.Descriptor && Size(r) < size)
            .MaxBy(r => Size(r));

    private static double? Size(BenchmarkReport report) =>
        report.BenchmarkCase.Parameters.Items.Count == 1 && report.BenchmarkCase.Parameters.Items[0].Value is int n ? n : null;

    /// <summary>"(Pets=50)" for a parameterised case, empty otherwise.</summary>
    private static string Parameters(BenchmarkReport report) =>
        report.BenchmarkCase.HasParameters ? "(" + string.Join(", ", report.BenchmarkCase.Parameters.Items.Select(p => p.Name + "=" + p.Value)) + ")" : string.Empty;

    private static string Time(double ns) => ns switch
    {
        >= 1e9 => (ns / 1e9).ToString("0.000", CultureInfo.InvariantCulture) + " s",
        >= 1e6 => (ns / 1e6).ToString("0.000", CultureInfo.InvariantCulture) + " ms",
        >= 1e3 => (ns / 1e3).ToString("0.00", CultureInfo.InvariantCulture) + " us",
        _ => ns.ToString("0.0", CultureInfo.InvariantCulture) + " ns",
    };

    private static string Bytes(long bytes) => bytes switch
    {
        >= 1 << 20 => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
        >= 1 << 10 => (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => bytes.ToString(CultureInfo.InvariantCulture) + " B",
    };
}
