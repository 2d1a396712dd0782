/*
 * Turns the results of a run into a PNG chart and a Markdown table that shows it. Write is the way
 * in: it draws the chart, builds the generated text with Table, and splices that text between two
 * markers in the existing document, so that hand-written prose around them survives a new run.
 * Both files land in the same folder under fixed names, which lets the Markdown link the image by
 * its bare name.
 */
using System.Globalization;
using System.Text;

namespace CatapultKeep.Stress;

/// <summary>Writes the measured table and the frame-cost chart into the docs folder.</summary>
internal static class StressReport
{
    public const string MarkdownName = "performance.md";
    public const string ChartName = "performance.png";

    // The frame budget set for 200 a side.
    private const double MedianTargetMs = 2.5;
    /// <summary>
    /// Both targets are only drawn as lines on the chart; a result above them fails nothing.
    /// </summary>
    private const double P99TargetMs = 5;

    public static void Write(List<StressResult> results, StressOptions options, string folder)
    {
        Directory.CreateDirectory(folder);
        // The chart comes first, so if drawing it throws, the Markdown still holds its former
        // table.
        WriteChart(results, Path.Combine(folder, ChartName));
        string path = Path.Combine(folder, MarkdownName);
        string table = Table(results, options);
        // A new file starts with an empty marker pair, so it takes the same splice path below as
        // an existing one.
        string text = File.Exists(path) ? File.ReadAllText(path) : "# Performance\n\n" + Begin + "\n" + End + "\n";
        int begin = text.IndexOf(Begin, StringComparison.Ordinal);
        int end = text.IndexOf(End, StringComparison.Ordinal);
        // Keeps the text up to and including the begin marker, then puts in the new table, then
        // goes on from the end marker itself, so both markers remain for the next run. If either
        // is missing, or the end comes before the begin, a fresh marked block is appended and
        // nothing is removed.
        text = begin >= 0 && end > begin
            ? string.Concat(text.AsSpan(0, begin + Begin.Length), "\n", table, text.AsSpan(end))
            : text + "\n" + Begin + "\n" + table + End + "\n";
        File.WriteAllText(path, text);
    }

    // The runner rewrites only what lies between these markers; the prose around them is kept.
    private const string Begin = "<!-- stress-table:begin -->";
    /// <summary>
    /// Both markers are looked up by exact text, so after a change here documents already written
    /// would no longer match and would get a second block.
    /// </summary>
    private const string End = "<!-- stress-table:end -->";

    /// <summary>
    /// Builds everything that goes between the markers. It ends with a line break, which puts the
    /// end marker on a line of its own.
    /// </summary>
    private static string Table(List<StressResult> results, StressOptions options)
    {
        var b = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        b.AppendLine(c, $"Measured {DateTime.UtcNow:yyyy-MM-dd} on {Environment.ProcessorCount} logical cores, .NET {Environment.Version}, one thread; {options.WarmUpFrames} warm-up frames, {options.MeasuredFrames} measured frames at 60 Hz, seed {options.Seed}; {(options.Mortal ? "units die as usual" : "units made to last, so the crowd keeps its size")}; {(options.ArrivalFrames == 1 ? "both armies placed in one frame" : $"the armies placed over {options.ArrivalFrames} frames")}.");
        b.AppendLine();
        b.AppendLine("| per side | median ms | p99 ms | max ms | processor median ms | processor p99 ms | bytes/frame | frames that allocated | waiting tasks | waiting runs | polled tasks | sim s / wall s | physics | navigation | tasks | animation | update | other | alive at end | most shots seen | overlaps per unit | units overlapping | overlaps by a tenth per unit | deep overlaps per unit |");
        // Needs one cell per heading, and the rows below must follow the same order; a new column
        // means changing all three. The colon right-aligns the numbers.
        b.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            var s = r.Shares;
            // The shares are fractions and P0 multiplies by 100, so 0.254 shows as 25 percent.
            // Each is rounded by itself, so the six may not add up to exactly 100.
            b.AppendLine(c, $"| {r.PerSide} | {r.MedianMs:F2} | {r.P99Ms:F2} | {r.MaxMs:F2} | {r.CpuMedianMs:F2} | {r.CpuP99Ms:F2} | {r.BytesPerFrame:F0} | {r.FramesThatAllocated} / {r.Frames} | {r.WaitingTasks} | {r.WaitingRuns} | {r.PolledTasks} | {r.SimulatedPerWallSecond:F1} | {s.Physics:P0} | {s.Navigation:P0} | {s.Tasks:P0} | {s.Animation:P0} | {s.Update:P0} | {s.Other:P0} | {r.UnitsAliveAtEnd} | {r.ProjectilesSeen} | {r.Density.OverlapsPerAgent:F1} | {r.Density.ShareOverlapping:P0} | {r.Density.ByATenthPerAgent:F1} | {r.Density.DeepPerAgent:F1} |");
        }

        b.AppendLine();
        b.AppendLine("Bytes allocated per frame, by stretch of the frame:");
        b.AppendLine();
        foreach (var r in results)
        {
            b.AppendLine(c, $"- {r.PerSide} a side: {r.BytesPerFrameByPhase}");
        }

        // The blank lines around each caption keep Markdown from joining it to the list before it.
        b.AppendLine();
        b.AppendLine("Jitter's broad-phase pair set over the measured stretch:");
        b.AppendLine();
        foreach (var r in results)
        {
            b.AppendLine(c, $"- {r.PerSide} a side: {r.BroadPhasePairs}");
        }

        b.AppendLine();
        b.AppendLine("Living units on the walkable surface, the last sample: others closer than the sum of the two agents' radii per unit (share of units with at least one), and those closer by more than a tenth of it:");
        b.AppendLine();
        foreach (var r in results)
        {
            b.AppendLine(c, $"- {r.PerSide} a side: {r.Density.Breakdown}");
        }

        b.AppendLine();
        b.AppendLine(c, $"![Frame cost against soldiers per side]({ChartName})");
        return b.ToString();
    }

    private static void WriteChart(List<StressResult> results, string path)
    {
        var plot = new ScottPlot.Plot();
        // The points are joined in the order of the results, so sizes given out of order, such as
        // 400,50,200, make the line double back.
        double[] sizes = results.Select(r => (double)r.PerSide).ToArray();
        var median = plot.Add.Scatter(sizes, results.Select(r => r.MedianMs).ToArray());
        median.LegendText = "median";
        median.MarkerSize = 8;
        var p99 = plot.Add.Scatter(sizes, results.Select(r => r.P99Ms).ToArray());
        p99.LegendText = "99th percentile";
        p99.MarkerSize = 8;
        // The target lines cross the whole chart, but the budget applies only at 200 on the
        // horizontal axis, as the legend says.
        var medianTarget = plot.Add.HorizontalLine(MedianTargetMs);
        medianTarget.LinePattern = ScottPlot.LinePattern.Dashed;
        medianTarget.LegendText = "median target (200 a side)";
        var p99Target = plot.Add.HorizontalLine(P99TargetMs);
        p99Target.LinePattern = ScottPlot.LinePattern.Dotted;
        p99Target.LegendText = "p99 target (200 a side)";
        plot.Title("Frame cost against battle size (headless, one thread)");
        plot.XLabel("soldiers per side (as many enemies)");
        plot.YLabel("ms per frame");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 900, 500);
    }
}
