namespace CatapultKeep.Platform.Tests.Storage;

/// <summary>The local report files (analytics, attribution, social) are kept to a size: past it the file starts again beside its previous part.</summary>
public sealed class EventFileTests
{
    [Fact]
    public void A_report_file_past_its_size_moves_to_its_previous_part_and_starts_again()
    {
        using var folder = new TempFolder();
        var path = folder.File("analytics.jsonl");
        var events = new JsonLinesEventFile(path, maxBytes: 4096);

        for (int i = 0; i < 200; i++)
        {
            events.Append("analytics", $"event_{i:000}", [new("level", "3")]);
        }

        var previous = folder.File("analytics.prev.jsonl");
        Assert.True(new FileInfo(path).Length <= 4096, $"{new FileInfo(path).Length} bytes");
        Assert.True(new FileInfo(previous).Length <= 4096, $"{new FileInfo(previous).Length} bytes");
        Assert.Equal(["analytics.jsonl", "analytics.prev.jsonl"], folder.Names());

        // The newest events are all there, in order, across the two parts; only older parts are gone.
        var lines = File.ReadAllLines(previous).Concat(File.ReadAllLines(path)).ToList();
        Assert.Contains("\"event_199\"", lines[^1], StringComparison.Ordinal);
        var numbers = lines.Select(l => int.Parse(l.Split("\"event_")[1][..3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }
}
