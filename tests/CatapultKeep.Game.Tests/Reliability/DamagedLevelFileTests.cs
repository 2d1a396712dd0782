/*
 * Writes a broken copy of the first level into a temporary directory, starts the game against that
 * directory and reads the error window. The broken texts are all made from the shipped file by
 * cutting it or replacing one value, so each row has a single fault. The first test also compares
 * the saved numbers with those put in the store beforehand; the second repairs the file while the
 * game runs and retries. Each test owns its directory and deletes it at the end.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// Damaged level files on disk, read through the game's own template loading: the player sees the
/// error window naming the file and the problem, nothing escapes, and the saved progress stays.
/// </summary>
public sealed class DamagedLevelFileTests
{
    /// <summary>
    /// Read once from the default level directory and used both as the base for the damage and as
    /// the mended file.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(Path.Combine(LevelTemplateSource.DefaultDirectory, "Level_0.json"));

    /// <summary>
    /// Each row gives a label, the file's text and a part of the expected message; null text means
    /// that no file is written. Replace returns the text unchanged when it finds no match, so the
    /// searched fragments must agree with the shipped file down to the spaces. If they drift apart,
    /// the row holds a sound level and the test fails because no error appears.
    /// </summary>
    public static TheoryData<string, string?, string> Damage => new()
    {
        { "missing", null, "There is no level template 'Levels/Level_0'" },
        { "empty", "", "Level_0.json is empty" },
        { "truncated", Shipped[..(Shipped.Length / 2)], "Level_0.json is not valid JSON" },
        { "wrong type", Shipped.Replace("\"EnemisCount\": 3", "\"EnemisCount\": \"three\"", StringComparison.Ordinal), "Level_0.json: waves[0].EnemisCount expected a whole number" },
        { "not a number", Shipped.Replace("\"DelayWave\": 6", "\"DelayWave\": NaN", StringComparison.Ordinal), "Level_0.json is not valid JSON" },
        { "number as text", Shipped.Replace("\"DelayWave\": 6", "\"DelayWave\": \"NaN\"", StringComparison.Ordinal), "Level_0.json: waves[0].DelayWave expected a number, found the text \"NaN\"" },
        { "unknown template", Shipped.Replace("\"EnemyFootman\"", "\"EnemyDragon\"", StringComparison.Ordinal), "Level_0.json: waves[0].typeOfUnit names the template \"EnemyDragon\"" },
        { "a level as the enemy", Shipped.Replace("\"EnemyFootman\"", "\"Levels/Level_0\"", StringComparison.Ordinal), "Level_0.json: waves[0].typeOfUnit names the level \"Levels/Level_0\"; a wave needs an enemy" },
        { "another level as the enemy", Shipped.Replace("\"EnemyFootman\"", "\"Levels/Level_1\"", StringComparison.Ordinal), "Level_0.json: waves[0].typeOfUnit names the level \"Levels/Level_1\"; a wave needs an enemy" },
        { "no spawn point", Shipped.Replace("\"pointOfSpawn\": [\"North\"]", "\"pointOfSpawn\": []", StringComparison.Ordinal), "Level_0.json: waves[0].pointOfSpawn is empty" },
        { "undefined spawn point", Shipped.Replace("\"pointOfSpawn\": [\"North\"]", "\"pointOfSpawn\": [\"West\"]", StringComparison.Ordinal), "Level_0.json: waves[0].pointOfSpawn[0] names the spawn point \"West\"" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_level_file_shows_the_error_window_and_keeps_the_saved_progress(string _, string? fileText, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("ck-damaged-levels-");
        try
        {
            // An empty string still creates a file, which keeps the "empty" row distinct from the
            // "missing" one.
            if (fileText is not null)
            {
                File.WriteAllText(Path.Combine(dir.FullName, "Level_0.json"), fileText);
            }

            var store = new InMemoryKeyValueStore();
            // The values differ from each other where they can, and location 0 makes the game ask
            // for Level_0, the only file this directory may hold.
            store.SetInt(nameof(Saves.Level), 7);
            store.SetInt(nameof(Saves.Location), 0);
            store.SetInt(nameof(Saves.Coins), 1234);
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the directory it reads from.
            using var game = new GameFixture(store, levelsDirectory: dir.FullName);

            var map = game.StartGame();
            game.Host.StepSeconds(1);
            // The pause is reported before the store is read, so progress overwritten at that
            // moment would be caught as well.
            game.Engine.ReportPause(true);

            Assert.Null(map.CurrentLevel);
            var errors = LevelErrorWindow.Instance!;
            Assert.True(errors.IsShown);
            Assert.Contains(expected, errors.message!.Text, StringComparison.Ordinal);
            // The window alone is not enough: the engine must not have counted an exception on the
            // way to it.
            Assert.Equal(0, game.Engine.ExceptionCount);
            Assert.Equal((7, 0, 1234), (store.GetInt(nameof(Saves.Level)), store.GetInt(nameof(Saves.Location)), store.GetInt(nameof(Saves.Coins))));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void After_the_file_is_mended_retry_loads_the_level()
    {
        var dir = Directory.CreateTempSubdirectory("ck-damaged-levels-");
        try
        {
            string path = Path.Combine(dir.FullName, "Level_0.json");
            // The first 40 characters are an incomplete JSON text, so the level cannot load and
            // the window opens.
            File.WriteAllText(path, Shipped[..40]);
            using var game = new GameFixture(levelsDirectory: dir.FullName);
            game.StartGame();
            Assert.True(LevelErrorWindow.Instance!.IsShown);

            // The same path is rewritten while the game is running, so Retry succeeds only if it
            // reads the disk again and does not reuse the failed result.
            File.WriteAllText(path, Shipped);
            LevelErrorWindow.Instance!.Retry();

            Assert.False(LevelErrorWindow.Instance!.IsShown);
            Assert.Equal("Level_0(Clone)", game.Map!.CurrentLevel!.SceneObject.Name);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
