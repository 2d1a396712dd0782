using System.Globalization;
using System.Text;
using CatapultKeep.Game;

namespace CatapultKeep.Balance;

/// <summary>
/// The balance run: for each seed the bot plays the levels one after another from a fresh start,
/// as a player would (winning pays coins, and the shop before a level sells one upgrade when the
/// coins allow), and the results of the range go into a Markdown table, with the upgrades bought
/// before each level, and a chart of time per level.
/// </summary>
internal static class BalanceReport
{
    /// <summary>Game time after which a level that has not ended stops the seed's run.</summary>
    private const double MaxSecondsPerLevel = 600;

    public static int Run(LevelRange levels, int firstSeed, int seeds, string? reportPath)
    {
        var rows = new List<Row>();
        var recorded = Directory.CreateTempSubdirectory("ck-balance-replays-");
        try
        {
            PlaySeeds(levels, firstSeed, seeds, reportPath, rows, new ReplayArchive(recorded.FullName));
        }
        finally
        {
            recorded.Delete(recursive: true);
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

    /// <summary>The folder beside the report that keeps a replay of every lost game (docs/balance-replays for docs/balance.md).</summary>
    private static string ReplayFolder(string reportPath) =>
        Path.Combine(Path.GetDirectoryName(reportPath)!, Path.GetFileNameWithoutExtension(reportPath) + "-replays");

    private static void PlaySeeds(LevelRange levels, int firstSeed, int seeds, string? reportPath, List<Row> rows, ReplayArchive archive)
    {
        if (reportPath is not null && Directory.Exists(ReplayFolder(reportPath)))
        {
            // The replays of the last report go with it; this one brings its own.
            foreach (var old in Directory.GetFiles(ReplayFolder(reportPath), "*" + ReplayFile.Extension))
            {
                File.Delete(old);
            }
        }

        for (int s = 0; s < seeds; s++)
        {
            int seed = firstSeed + s;
            var played = BalanceRunner.PlaySession(levels.Last + 1, seed, MaxSecondsPerLevel, archive);
            foreach (var level in played.Where(l => l.Result.Level >= levels.First))
            {
                var r = level.Result;
                string? replay = null;
                if (!r.Won && reportPath is not null && level.Replay is { } recordedFile && File.Exists(recordedFile))
                {
                    string folder = ReplayFolder(reportPath);
                    Directory.CreateDirectory(folder);
                    replay = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"level{r.Level:00}-seed{seed}{ReplayFile.Extension}"));
                    File.Copy(recordedFile, replay, overwrite: true);
                    replay = Path.GetRelativePath(Path.GetDirectoryName(reportPath)!, replay).Replace('\\', '/');
                }

                rows.Add(new Row(seed, r, level.Bought, replay));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {r.Level,2} seed {seed}: {(r.Won ? "won " : "lost")} in {r.Seconds,6:0.0} s, {r.Killed}/{r.Enemies} enemies, {r.Shots} shots, bought {Bought(level.Bought)}"));
            }

            if (played.Count <= levels.Last)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed}: level {played.Count} did not end within {MaxSecondsPerLevel} s of game time; the run of this seed stops there"));
            }
        }
    }

    /// <summary>One level played with one seed, and what the bot bought in its shop.</summary>
    private sealed record Row(int Seed, LevelResult Result, IReadOnlyList<string> Bought, string? Replay);

    private static string Bought(IReadOnlyList<string> bought) => bought.Count == 0 ? "-" : string.Join(", ", bought);

    private static string Markdown(List<Row> rows, string chartFile, int seeds)
    {
        var inv = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(inv, $"For each seed ({seeds} seeds) the autoplay bot plays the levels one after another from a fresh start, as a player would: a won level pays 20 coins, a lost one moves on to the next level without them, and the shop before each level from the second on sells one upgrade when the 50 coins are there (the bot takes the first card it can buy). Headless at 60 frames per second. Regenerate with:");
        md.AppendLine();
        md.AppendLine("    dotnet run -c Release --project tools/CatapultKeep.Balance -- --levels 0-14 --report docs/balance.md");
        md.AppendLine();
        // A replay re-runs only on the version that recorded it, and the report is committed after
        // the run, so the report names the version to check out.
        md.AppendLine(inv, $"A lost game links its replay, recorded by game version {GameBuild.Version}: on a checkout of that commit, re-run it with `CatapultKeep --replay FILE --headless`, or watch it without `--headless` (docs/replays.md).");
        md.AppendLine();
        md.AppendLine(inv, $"![Time per level]({chartFile})");
        md.AppendLine();
        md.AppendLine("| level | seed | result | time (s) | enemies killed | shots | bought before it |");
        md.AppendLine("|---:|---:|---|---:|---:|---:|---|");
        foreach (var (seed, r, bought, replay) in rows.OrderBy(r => r.Result.Level).ThenBy(r => r.Seed))
        {
            string result = r.Won ? "won" : replay is null ? "lost" : $"lost ([replay]({replay}))";
            md.AppendLine(inv, $"| {r.Level} | {seed} | {result} | {r.Seconds:0.0} | {r.Killed}/{r.Enemies} | {r.Shots} | {Bought(bought)} |");
        }

        md.AppendLine();
        md.AppendLine("| level | won | best time (s) |");
        md.AppendLine("|---:|---:|---:|");
        foreach (var group in rows.GroupBy(r => r.Result.Level).OrderBy(g => g.Key))
        {
            var wins = group.Where(r => r.Result.Won).ToList();
            string best = wins.Count > 0 ? wins.Min(r => r.Result.Seconds).ToString("0.0", inv) : "-";
            md.AppendLine(inv, $"| {group.Key} | {wins.Count} of {group.Count()} | {best} |");
        }

        return md.ToString();
    }

    private static void WriteChart(List<Row> rows, string path)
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

        plot.Title("Time per level (autoplay, upgrades bought as it goes)");
        plot.XLabel("level");
        plot.YLabel("seconds of game time");
        plot.ShowLegend();
        plot.SavePng(path, 900, 500);
    }
}
