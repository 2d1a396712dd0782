using System.Globalization;

namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>
/// A process killed at any moment of a save leaves either the whole previous save or the whole new
/// one. A child process writes saves of 31 keys, all equal to a rising counter, and prints each
/// counter once committed; the test kills it at random moments and checks the file each time.
/// </summary>
[Trait("Category", "Slow")]
public sealed class StoreKillTests
{
    private const int SaveKeyCount = 31;

    // Set STORE_KILL_ROUNDS for a longer soak (200 rounds take about half a minute).
    private static readonly int s_rounds = int.TryParse(Environment.GetEnvironmentVariable("STORE_KILL_ROUNDS"), out var rounds) ? rounds : 20;

    [Fact]
    public void A_save_killed_at_any_moment_is_found_whole_old_or_whole_new()
    {
        using var folder = new TempFolder();
        var path = folder.File(DataFolder.StoreFileName);
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var saved = 0;
        var roundsThatSaved = 0;

        for (var round = 0; round < s_rounds; round++)
        {
            var context = $"seed {seed}, round {round}";
            int reported;
            using (var child = StoreChild.Start(folder.Root, "saves", path))
            {
                // Most kills land among the saves; some land while the child is still opening the file.
                if (random.Next(5) > 0)
                {
                    var start = child.NextLine(TimeSpan.FromSeconds(20));
                    Assert.True(start is not null, $"{context}: the child did not start: {string.Join(" | ", child.Errors)}");
                    Assert.Equal($"start {saved}", start);
                    Thread.Sleep(random.Next(0, 30));
                }
                else
                {
                    Thread.Sleep(random.Next(0, 120));
                }

                child.Kill();
                reported = child.RemainingLines()
                    .Select(line => int.Parse(line.StartsWith("start ", StringComparison.Ordinal) ? line[6..] : line, CultureInfo.InvariantCulture))
                    .DefaultIfEmpty(saved)
                    .Max();
            }

            using var store = SqliteKeyValueStore.Open(path);
            Assert.True(store.OpenReport.IsClean, $"{context}: {store.OpenReport.PlayerMessage}");
            var values = Enumerable.Range(0, SaveKeyCount).Select(i => store.GetInt($"Field{i:00}")).Distinct().ToArray();
            Assert.True(values.Length == 1, $"{context}: a mixed save: {string.Join(", ", values)}");
            Assert.True(values[0] == reported || values[0] == reported + 1,
                $"{context}: found {values[0]} after the child reported {reported} committed");
            roundsThatSaved += values[0] > saved ? 1 : 0;
            saved = values[0];
        }

        Assert.True(roundsThatSaved > 0, "no round got as far as a save, so nothing was tested");
    }
}
