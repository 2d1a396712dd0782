using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// Mutated shipped levels that the reader accepts are played by the bot: whatever the reader lets
/// through, the engine builds and plays without an exception and without a log that grows frame
/// after frame. A few dozen levels in the normal run; FUZZ_PLAY_LEVELS=1000 for the long run
/// (FUZZ_PLAY_SEED replays one).
/// </summary>
public sealed class LevelFuzzPlayTests
{
    private const int Frames = 1200;

    /// <summary>A played level may log a little (a wave with no enemies, a level that cannot be built); a log line every few frames is a fault.</summary>
    private const int MaxLogLines = 20;

    [Fact]
    public void Accepted_mutated_levels_play_without_an_engine_exception_or_an_endless_log()
    {
        int levels = Setting("FUZZ_PLAY_LEVELS", 24);
        int seed = Setting("FUZZ_PLAY_SEED", Environment.TickCount & 0xFFFF);
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("ck-fuzz-play-");
        int tried = 0, played = 0, notBuilt = 0;
        try
        {
            while (played + notBuilt < levels)
            {
                tried++;
                Assert.True(tried < levels * 1000, $"seed {seed}: only {played + notBuilt} of {tried} mutated levels were accepted");
                string json = LevelFileFuzzTests.RandomMutation(random);
                if (!Accepted(json))
                {
                    continue;
                }

                File.WriteAllText(Path.Combine(dir.FullName, "Level_0.json"), json);
                if (Play(dir.FullName, tried, json, seed))
                {
                    played++;
                }
                else
                {
                    notBuilt++;
                }
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz play, seed {seed}: {tried} mutated levels, {played + notBuilt} accepted by the reader, {played} played {Frames} frames, {notBuilt} refused when built"));
    }

    /// <summary>Plays the level file in <paramref name="levelsDirectory"/>; false when it was refused as it was built (the error window shows).</summary>
    private static bool Play(string levelsDirectory, int round, string json, int seed)
    {
        using var log = new LogCapture();
        using var game = new GameFixture(seed: round, levelsDirectory: levelsDirectory);
        var player = new SceneObject("Autoplay") { KeepAcrossLoads = true };
        player.AddComponent<AutoPlayer>().WindowReadingSeconds = 0.2f;
        game.Engine.Scene.Add(player);
        var map = game.StartGame();
        bool built = map.CurrentLevel != null;
        game.Host.StepFrames(Frames);

        var lines = log.Sink.Lines;
        string context = $"seed {seed}, round {round}: {json}";
        Assert.True(game.Engine.ExceptionCount == 0, $"{game.Engine.ExceptionCount} exceptions in play ({Errors(lines)}), {context}");
        Assert.True(lines.Count <= MaxLogLines, $"{lines.Count} log lines in {Frames} frames ({Errors(lines)}), {context}");
        if (!built)
        {
            Assert.True(LevelErrorWindow.Instance!.IsShown, $"no level and no error window, {context}");
        }

        return built;
    }

    private static bool Accepted(string json)
    {
        try
        {
            LevelFileReader.Parse("Level_0.json", json);
            return true;
        }
        catch (ContentFileException)
        {
            return false;
        }
    }

    private static string Errors(IReadOnlyList<(LogLevel Level, string Message)> lines) =>
        string.Join(" | ", lines.Where(l => l.Level >= LogLevel.Warning).Take(3).Select(l => l.Message.Length > 400 ? l.Message[..400] : l.Message));

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
}
