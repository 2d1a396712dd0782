/*
 * Runs a copy of the game headless against a damaged units.json and a progress store seeded
 * beforehand. After the game exits, its log must name the level that failed and the cause, and the
 * reopened store must hold the seeded numbers.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop.Tests;

/// <summary>A damaged content/units.json in the real game: the level error window says so, and the saved progress stays.</summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("ck-content-");

    public void Dispose() => _data.Delete(recursive: true);

    public static TheoryData<string, Func<string, string>, string> Damage => new()
    {
        { "truncated", text => text[..(text.Length / 2)], "units.json is not valid JSON" },
        { "a stat of the wrong kind", text => text.Replace("\"health\": ", "\"health\": \"lots\", \"x\": ", StringComparison.Ordinal), "units.json" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_stats_table_shows_the_error_window_and_keeps_the_progress(string _, Func<string, string> damage, string expected)
    {
        using var app = new AppCopy();
        File.WriteAllText(app.Content("units.json"), damage(File.ReadAllText(app.Content("units.json"))));
        var store = Path.Combine(_data.FullName, "progress.db");
        // The braces close the store before the game starts on the same file.
        using (var seed = SqliteKeyValueStore.Open(store))
        {
            seed.SetInt("Level", 3);
            seed.SetInt("Location", 3);
            seed.SetInt("Coins", 4321);
        }

        using var game = GameProcess.Start(_data.FullName, ["--headless", "--frames", "90", "--data-dir", _data.FullName], program: app.Program);
        int exit = game.WaitForExit();

        string log = File.ReadAllText(Path.Combine(_data.FullName, "game.log"));
        // A level that cannot load is no crash: the game still runs its 90 frames and exits with
        // 0.
        Assert.True(exit == 0, $"exit {exit}. Error: {game.Error} Log: {log}");
        Assert.Empty(Directory.GetFiles(_data.FullName, "crash-*"));
        Assert.Contains("[Error] Level template 'Levels/Level_3' cannot be loaded: ", log, StringComparison.Ordinal);
        Assert.Contains(expected, log, StringComparison.Ordinal);
        using var reopened = SqliteKeyValueStore.Open(store);
        Assert.Equal((3, 3, 4321), (reopened.GetInt("Level"), reopened.GetInt("Location"), reopened.GetInt("Coins")));
    }
}
