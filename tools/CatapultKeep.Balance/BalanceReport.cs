using System.Globalization;
using System.Text;
using CatapultKeep.Game;

namespace CatapultKeep.Balance;

/// <summary>
/// The balance run: the bot plays each level of a range once per seed from a fresh start, with
/// the default upgrades, and the results go into a Markdown table with a chart of time per level.
/// </summary>
internal static class BalanceReport
{
    public static int Run(LevelRange levels, int firstSeed, int seeds, string? reportPath)
    {
        var rows = new List<(int Seed, LevelResult Result)>();
        for (int level = levels.First; level <= levels.Last; level++)
        {
            for (int s = 0; s < seeds; s++)
            {
                int seed = firstSeed + s;
                var result = BalanceRunner.PlayLevel(level, seed);
                rows.Add((seed, result));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level,2} seed {seed}: {(result.Won ? "won " : "lost")} in {result.Seconds,6:0.0} s, {result.Killed}/{result.Enemies} enemies, {result.Shots} shots"));
            }
        }

        if (reportPath is null)
        {
            return 0;
        }

        string chartPath = Path.ChangeExtension(reportPath, ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(reportPath)!);
        WriteChart(rows, chartPath);
        File.WriteAllText(reportPath, Markdown(rows, Path.GetFileName(chartPath), seeds));
        Console.WriteLine($"Wrote {reportPath} and {chartPath}.");
        return 0;
    }

    private static string Markdown(List<(int Seed, LevelResult Result)> rows, string chartFile, int seeds)
    {
        var inv = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(inv, $"The autoplay bot plays every level once per seed ({seeds} seeds) from a fresh start, with the default upgrades (it buys nothing), headless at 60 frames per second. Regenerate with:");
        md.AppendLine();
        md.AppendLine("    dotnet run -c Release --project tools/CatapultKeep.Balance -- --levels 0-14 --report docs/balance.md");
        md.AppendLine();
        md.AppendLine(inv, $"![Time per level]({chartFile})");
        md.AppendLine();
        md.AppendLine("| level | seed | result | time (s) | enemies killed | shots |");
        md.AppendLine("|---:|---:|---|---:|---:|---:|");
        foreach (var (seed, r) in rows)
        {
            md.AppendLine(inv, $"| {r.Level} | {seed} | {(r.Won ? "won" : "lost")} | {r.Seconds:0.0} | {r.Killed}/{r.Enemies} | {r.Shots} |");
        }

        md.AppendLine();
        md.AppendLine("| level | won | best time (s) |");
        md.AppendLine("|---:|---:|---:|");
        foreach (var group in rows.GroupBy(r => r.Result.Level))
        {
            var wins = group.Where(r => r.Result.Won).ToList();
            string best = wins.Count > 0 ? wins.Min(r => r.Result.Seconds).ToString("0.0", inv) : "-";
            md.AppendLine(inv, $"| {group.Key} | {wins.Count} of {group.Count()} | {best} |");
        }

        return md.ToString();
    }

    private static void WriteChart(List<(int Seed, LevelResult Result)> rows, string path)
    {
        var plot = new ScottPlot.Plot();
        foreach (var seedRows in rows.GroupBy(r => r.Seed))
        {
            var won = seedRows.Where(r => r.Result.Won).ToArray();
            var lost = seedRows.Where(r => !r.Result.Won).ToArray();
            var wins = plot.Add.Scatter(won.Select(r => (double)r.Result.Level).ToArray(), won.Select(r => (double)r.Result.Seconds).ToArray());
            wins.LineWidth = 0;
            wins.MarkerSize = 9;
            wins.LegendText = $"won, seed {seedRows.Key}";
            if (lost.Length > 0)
            {
                var losses = plot.Add.Scatter(lost.Select(r => (double)r.Result.Level).ToArray(), lost.Select(r => (double)r.Result.Seconds).ToArray());
                losses.LineWidth = 0;
                losses.MarkerSize = 9;
                losses.MarkerShape = ScottPlot.MarkerShape.Cross;
                losses.LegendText = $"lost, seed {seedRows.Key}";
            }
        }

        plot.Title("Time per level (autoplay, default upgrades)");
        plot.XLabel("level");
        plot.YLabel("seconds of game time");
        plot.ShowLegend();
        plot.SavePng(path, 900, 500);
    }
}
