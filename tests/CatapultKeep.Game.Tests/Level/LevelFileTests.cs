using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Level;

public sealed class LevelFileTests
{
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
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_GivesAMessageNamingTheFileAndTheField(string _, string json, string expected)
    {
        var ex = Assert.Throws<ContentFileException>(() => LevelFileReader.Parse("Level_7.json", json));

        Assert.StartsWith("Level_7.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message.Replace(":", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownUnitTemplate_IsReportedWithTheFileAndTheWave()
    {
        using var game = new GameFixture();
        var data = LevelFileReader.Parse("Level_7.json", Good.Replace("EnemyFootman", "Nobody", StringComparison.Ordinal));

        var ex = Assert.Throws<ContentFileException>(() => LevelTemplateBuilder.Build(data, "Level_7.json", 7, GameContent.Of(game.Engine)!));

        Assert.Equal("Level_7.json: waves[0].typeOfUnit names the template \"Nobody\", which does not exist.", ex.Message);
    }

    [Fact]
    public void GoodFile_BuildsALevelTemplateWithItsWavesAndFloor()
    {
        using var game = new GameFixture();
        var enemy = game.Engine.Templates.Load("EnemyFootman");

        var template = LevelTemplateBuilder.Build(LevelFileReader.Parse("Level_7.json", Good), "Level_7.json", 7, GameContent.Of(game.Engine)!);
        var level = template.GetComponent<Game.Level>()!;

        Assert.Equal(-5f, level.barrier!.Position.Y);
        Assert.Equal(9, level.isUseFriend.Count);
        var wave = Assert.Single(level.enemies);
        Assert.Same(enemy, wave.typeOfUnit);
        Assert.Equal(2, wave.EnemisCount);
        Assert.Equal("North", Assert.Single(wave.pointOfSpawn).Name);
    }

    [Fact]
    public void EveryShippedLevel_LoadsAsATemplate()
    {
        using var game = new GameFixture();
        for (int i = 0; i < GameBootstrap.LevelCount; i++)
        {
            var template = game.Engine.Templates.Load($"Levels/Level_{i}");
            Assert.NotNull(template);
            Assert.NotNull(template!.GetComponent<Game.Level>());
        }

        Assert.Null(game.Engine.Templates.Load($"Levels/Level_{GameBootstrap.LevelCount}"));
    }

    [Fact]
    public void DamagedLevelFileOnDisk_BecomesATemplateLoadErrorNamingTheFile()
    {
        var dir = Directory.CreateTempSubdirectory("ck-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "Level_0.json"), "{ \"ground\": ");
            using var game = new GameFixture(levelsDirectory: dir.FullName);

            var ex = Assert.Throws<TemplateLoadException>(() => game.Engine.Templates.Load("Levels/Level_0"));

            Assert.Contains("Level_0.json", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
