using System.Globalization;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using PetHouse.Bench;

IEnumerable<Summary> summaries = BenchmarkSwitcher.FromAssembly(typeof(HouseFrameBench).Assembly).Run(args);
GoalTable.Print(summaries.SelectMany(s => s.Reports).ToList(), Console.Out);

/// <summary>The one table bench.sh ends with: every measurement against its goal.</summary>
internal static class GoalTable
{
    public static void Print(IReadOnlyList<BenchmarkReport> reports, TextWriter output)
    {
        var rows = new List<string[]> { new[] { "Measurement", "Median", "Allocated/op", "Goal", "Ratio", "Result" } };
        foreach (BenchmarkReport report in reports)
        {
            string type = report.BenchmarkCase.Descriptor.Type.Name;
            string method = report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
            Goal goal = Goal.For(type, method);
            double? median = report.ResultStatistics?.Median;
            long? allocated = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
            double? ratio = null;
            BenchmarkReport? baseline = reports.FirstOrDefault(r =>
                r.BenchmarkCase.Descriptor.Type == report.BenchmarkCase.Descriptor.Type && r.BenchmarkCase.Descriptor.Baseline);
            if (median is { } m && baseline?.ResultStatistics?.Median is { } b && b > 0 && !report.BenchmarkCase.Descriptor.Baseline)
            {
                ratio = m / b;
            }

            string result = median is null ? "failed" : !goal.HasCheck ? "-" : goal.Passes(median.Value, allocated, ratio) ? "pass" : "MISS";
            rows.Add(
            [
                type + "." + method + (report.BenchmarkCase.HasParameters ? " " + report.BenchmarkCase.Parameters.DisplayInfo : string.Empty),
                median is { } md ? Time(md) : "n/a",
                allocated is { } a ? Bytes(a) : "n/a",
                goal.Text,
                ratio is { } rt ? rt.ToString("0.00", CultureInfo.InvariantCulture) + "x" : "-",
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
