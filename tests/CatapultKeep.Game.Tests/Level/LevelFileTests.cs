/*
 * These tests follow a level file from JSON text to a template. LevelFileReader.Parse checks the
 * text and its values, LevelTemplateBuilder.Build resolves template names and makes the level
 * object, and the engine's template store does both for files on disk. Most cases damage one spot
 * of a good text and expect an error that names the file and the field. The others check that the
 * good text and the shipped levels get through.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Level;

public sealed class LevelFileTests
{
    /// <summary>
    /// The damaged rows find their spot by exact text, spaces included. If a value here is
    /// reworded, the Replace in a row matches nothing, the file stays good and that row fails
    /// because no exception comes.
    /// </summary>
    private const string Good = """
        {
          "name": "Test",
          "theme": "grass",
          "ground": { "size": [40, 60], "height": 0 },
          "barrier": { "y": -5 },
          "isUseFriend": [true, true, true, false, false, false, false, false, false],
          "castle": { "position": [0, 0, -20] },
          "spawnPoints": { "North": [0, 0, 20] },
          "waves": [ { "typeOfUnit": "EnemyFootman", "EnemisCount": 2, "DelayWave": 3, "DelayCreate": 1, "pointOfSpawn": ["North"] } ]
        }
        """;

    /// <summary>
    /// Each row holds a label, the damaged text and a part of the expected message, written without
    /// colons because the test strips them. The rest of the file stays valid, so the message can
    /// only come from the one change. Several rows differ in the check they reach: a DelayWave of
    /// 1e300 is "too large", beyond what a float holds, while 1e9 is readable but outside 0 to 600.
    /// The flag rows miss the required nine from both sides, with 2 and with 10. The wave row puts
    /// 200 entries before the existing one, which makes 201.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "empty", "", "is empty" },
        { "truncated", Good[..60], "is not valid JSON" },
        { "wrong type", Good.Replace("\"EnemisCount\": 2", "\"EnemisCount\": \"two\"", StringComparison.Ordinal), "waves[0].EnemisCount expected a whole number, found the text \"two\"" },
        { "fraction", Good.Replace("\"EnemisCount\": 2", "\"EnemisCount\": 2.5", StringComparison.Ordinal), "waves[0].EnemisCount expected a whole number" },
        { "not a number", Good.Replace("\"DelayWave\": 3", "\"DelayWave\": NaN", StringComparison.Ordinal), "is not valid JSON" },
        { "too large", Good.Replace("\"DelayWave\": 3", "\"DelayWave\": 1e300", StringComparison.Ordinal), "waves[0].DelayWave is too large" },
        { "negative delay", Good.Replace("\"DelayCreate\": 1", "\"DelayCreate\": -1", StringComparison.Ordinal), "waves[0].DelayCreate cannot be negative" },
        { "missing barrier", Good.Replace("\"barrier\": { \"y\": -5 },", "", StringComparison.Ordinal), "barrier is missing" },
        { "barrier above ground", Good.Replace("\"y\": -5", "\"y\": 2", StringComparison.Ordinal), "barrier.y must lie below the ground height 0" },
        { "short flags", Good.Replace("true, true, true, false, false, false, false, false, false", "true, true", StringComparison.Ordinal), "isUseFriend has 2 entries" },
        { "unknown spawn point", Good.Replace("[\"North\"]", "[\"South\"]", StringComparison.Ordinal), "waves[0].pointOfSpawn[0] names the spawn point \"South\"" },
        { "no spawn point", Good.Replace("[\"North\"]", "[]", StringComparison.Ordinal), "waves[0].pointOfSpawn is empty" },
        { "bad vector", Good.Replace("[0, 0, 20]", "[0, 20]", StringComparison.Ordinal), "spawnPoints.North has 2 numbers" },
        { "not an object", "[1, 2]", "expected an object, found a list" },
        { "no castle", Good.Replace("\"castle\": { \"position\": [0, 0, -20] },", "", StringComparison.Ordinal), "castle is missing" },
        { "misspelt key", Good.Replace("\"theme\"", "\"theem\"", StringComparison.Ordinal), "theem is not a field of a level (did you mean \"theme\"?)" },
        { "unknown key in a wave", Good.Replace("\"DelayWave\": 3", "\"DelayWave\": 3, \"speed\": 2", StringComparison.Ordinal), "waves[0].speed is not a field of a wave" },
        { "duplicate key", Good.Replace("\"theme\": \"grass\",", "\"theme\": \"grass\", \"theme\": \"snow\",", StringComparison.Ordinal), "theme appears twice" },
        { "duplicate key in the ground", Good.Replace("\"height\": 0", "\"height\": 0, \"height\": 1", StringComparison.Ordinal), "ground.height appears twice" },
        { "duplicate spawn point", Good.Replace("\"North\": [0, 0, 20]", "\"North\": [0, 0, 20], \"North\": [5, 0, 20]", StringComparison.Ordinal), "spawnPoints.North appears twice" },
        { "ground too wide", Good.Replace("[40, 60]", "[1e6, 60]", StringComparison.Ordinal), "ground.size[0] must be between 5 and 1000" },
        { "ground too small", Good.Replace("[40, 60]", "[40, 1]", StringComparison.Ordinal), "ground.size[1] must be between 5 and 1000" },
        { "ground too high", Good.Replace("\"height\": 0", "\"height\": 1e20", StringComparison.Ordinal), "ground.height must be between -1000 and 1000" },
        { "barrier far below", Good.Replace("\"y\": -5", "\"y\": -1e9", StringComparison.Ordinal), "barrier.y must lie at most 100 below the ground height 0" },
        { "spawn point in the sky", Good.Replace("[0, 0, 20]", "[0, 1e7, 20]", StringComparison.Ordinal), "spawnPoints.North[1] must be between -100 and 100" },
        { "castle underground", Good.Replace("[0, 0, -20]", "[0, -500, -20]", StringComparison.Ordinal), "castle.position[1] must be between -100 and 100" },
        { "castle turned without end", Good.Replace("\"position\": [0, 0, -20]", "\"position\": [0, 0, -20], \"rotationY\": 1e12", StringComparison.Ordinal), "castle.rotationY must be between -360 and 360" },
        { "too many enemies", Good.Replace("\"EnemisCount\": 2", "\"EnemisCount\": 1000000", StringComparison.Ordinal), "waves[0].EnemisCount must be between 0 and 200" },
        { "negative enemies", Good.Replace("\"EnemisCount\": 2", "\"EnemisCount\": -3", StringComparison.Ordinal), "waves[0].EnemisCount must be between 0 and 200" },
        { "endless delay", Good.Replace("\"DelayWave\": 3", "\"DelayWave\": 1e9", StringComparison.Ordinal), "waves[0].DelayWave must be between 0 and 600" },
        { "long flags", Good.Replace("true, true, true, false, false, false, false, false, false", "true, true, true, false, false, false, false, false, false, true", StringComparison.Ordinal), "isUseFriend has 10 entries" },
        { "no waves", Good[..Good.IndexOf("\"waves\"", StringComparison.Ordinal)] + "\"waves\": [] }", "waves is empty" },
        { "huge obstacle", Good.Replace("\"waves\"", "\"obstacles\": [ { \"position\": [5, 0, 5], \"size\": [1e20, 2, 2] } ], \"waves\"", StringComparison.Ordinal), "obstacles[0].size[0] must be between 0.05 and 100" },
        { "sliver of an obstacle", Good.Replace("\"waves\"", "\"obstacles\": [ { \"position\": [5, 0, 5], \"size\": [2, 1e-30, 2] } ], \"waves\"", StringComparison.Ordinal), "obstacles[0].size[1] must be between 0.05 and 100" },
        { "far too many obstacles", Good.Replace("\"waves\"", $"\"obstacles\": [{string.Join(", ", Enumerable.Repeat("{ \"position\": [5, 0, 5], \"size\": [1, 1, 1] }", 100_000))}], \"waves\"", StringComparison.Ordinal), "obstacles has 100000 entries; a level takes at most 200" },
        { "far too many waves", Good.Replace("\"waves\": [ ", $"\"waves\": [ {string.Concat(Enumerable.Repeat("{ \"typeOfUnit\": \"EnemyFootman\", \"EnemisCount\": 1, \"DelayWave\": 0, \"DelayCreate\": 0, \"pointOfSpawn\": [\"North\"] }, ", 200))}", StringComparison.Ordinal), "waves has 201 entries; a level takes at most 100" },
    };

    /// <summary>
    /// The label is not used by the test body; it only tells the rows apart in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_gives_a_message_naming_the_file_and_the_field(string _, string json, string expected)
    {
        // The name is passed along with the text so that messages can start with it, and the text
        // itself is the second argument.
        var ex = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse("Level_7.json", json));

        Assert.StartsWith("Level_7.json", ex.Message, StringComparison.Ordinal);
        // Colons are removed from the message before the search, so "Level_7.json: barrier is
        // missing" is compared without its colon. The expected parts must therefore contain none,
        // or they could not match.
        Assert.Contains(expected, ex.Message.Replace(":", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_unit_template_is_reported_with_the_file_and_the_wave()
    {
        using var game = new GameFixture();
        // Parse stands outside the Throws check, so it has to accept the unknown name. Only Build,
        // which is given the game's content, can tell that no such template exists.
        var data = LevelFileReader.Parse("Level_7.json", Good.Replace("EnemyFootman", "Nobody", StringComparison.Ordinal));

        var ex = Assert.Throws<ContentFileException>(() => LevelTemplateBuilder.Build(data, "Level_7.json", 7, GameContent.Of(game.Engine)!));

        // The whole message is compared here, colon and full stop included, so any change to its
        // wording has to be made in this test too.
        Assert.Equal("Level_7.json: waves[0].typeOfUnit names the template \"Nobody\", which does not exist.", ex.Message);
    }

    [Fact]
    public void Good_file_builds_a_level_template_with_its_waves_and_floor()
    {
        using var game = new GameFixture();
        var enemy = game.Engine.Templates.Load("EnemyFootman");

        var template = LevelTemplateBuilder.Build(LevelFileReader.Parse("Level_7.json", Good), "Level_7.json", 7, GameContent.Of(game.Engine)!);
        // Inside this namespace the plain name Level means the namespace itself, so the class has
        // to be written as Game.Level.
        var level = template.GetComponent<Game.Level>()!;

        Assert.Equal(-5f, level.barrier!.Position.Y);
        Assert.Equal(9, level.isUseFriend.Count);
        var wave = Assert.Single(level.enemies);
        // The wave must refer to the very template object that the store hands out, not to a copy
        // of it. The spawn point is likewise resolved from its name in the file to an object of
        // the level.
        Assert.Same(enemy, wave.typeOfUnit);
        Assert.Equal(2, wave.EnemisCount);
        Assert.Equal("North", Assert.Single(wave.pointOfSpawn).Name);
    }

    [Fact]
    public void Every_shipped_level_loads_as_a_template()
    {
        using var game = new GameFixture();
        // Template numbers start at 0, so the last valid one is LevelCount - 1.
        for (int i = 0; i < GameBootstrap.LevelCount; i++)
        {
            var template = game.Engine.Templates.Load($"Levels/Level_{i}");
            Assert.NotNull(template);
            Assert.NotNull(template!.GetComponent<Game.Level>());
        }

        // The first number past the end gives null and no exception, unlike a damaged file. This
        // also ties LevelCount to the shipped files: a level added without raising the constant
        // makes this line fail.
        Assert.Null(game.Engine.Templates.Load($"Levels/Level_{GameBootstrap.LevelCount}"));
    }

    [Fact]
    public void Damaged_level_file_on_disk_becomes_a_template_load_error_naming_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("ck-levels-");
        try
        {
            // The text breaks off after a key, so it is not valid JSON.
            File.WriteAllText(Path.Combine(dir.FullName, "Level_0.json"), "{ \"ground\": ");
            using var game = new GameFixture(levelsDirectory: dir.FullName);

            // Through the template store the failure arrives as a TemplateLoadException, not as
            // the ContentFileException that Parse throws. Its message must still carry the file
            // name, since the caller asked only for "Levels/Level_0".
            var ex = Assert.Throws<TemplateLoadException>(() => game.Engine.Templates.Load("Levels/Level_0"));

            Assert.Contains("Level_0.json", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The fixture is declared inside the try block, so it is disposed before the folder is
            // deleted. The delete is recursive because the folder still holds the file.
            dir.Delete(recursive: true);
        }
    }
}
