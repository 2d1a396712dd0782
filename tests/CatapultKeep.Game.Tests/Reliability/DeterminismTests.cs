using System.Diagnostics;
using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// A seed plays the same game every time: a single level in fresh engines, and a long session of
/// level after level in one engine, in this process and in others. Nothing that shapes play may
/// carry from one engine to the next or come from outside the seed, and that includes what the
/// runtime seeds afresh in every process (hash codes): two engines in one process share those and
/// cannot show it, so the long session is also played by child processes.
/// </summary>
[Trait("Category", "Slow")]
public sealed class DeterminismTests
{
    /// <summary>Enough levels for a seed to meet many same-step contacts (the old drift showed by the third to fifth).</summary>
    private const int SessionLevels = 6;

    private const int SessionSeed = 11;

    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 7)]
    public void The_same_level_and_seed_play_the_same_in_two_fresh_engines(int level, int seed)
    {
        var first = BalanceRunner.PlayLevel(level, seed);
        var second = BalanceRunner.PlayLevel(level, seed);

        Assert.Equal(first, second);
    }

    [Fact]
    public void A_long_seeded_session_plays_the_same_here_and_in_two_other_processes()
    {
        using var first = SessionProcess.Start(SessionLevels, SessionSeed);
        using var second = SessionProcess.Start(SessionLevels, SessionSeed);

        var here = BalanceRunner.PlaySession(SessionLevels, SessionSeed).ConvertAll(l => l.ToString());

        Assert.Equal(SessionLevels, here.Count);
        Assert.Equal(here, first.Lines());
        Assert.Equal(here, second.Lines());
    }

    [Fact]
    public void A_seeded_level_plays_the_same_with_recycled_shots_and_without()
    {
        const int Levels = 4;
        // Level 2 brings the first enemy archers; the shop's soldiers shoot back, and the bot's
        // launcher throws stones and bombs among them.
        var runs = new List<string>[2];
        long reused = 0;
        var lives = new ShotLives();
        for (int run = 0; run < 2; run++)
        {
            var store = new InMemoryKeyValueStore();
            store.SetInt(nameof(Saves.Level), 2);
            store.SetInt(nameof(Saves.Location), 2);
            using var host = new HeadlessHost(5);
            host.Engine.Scene.PoolingEnabled = run == 0;
            var bot = BalanceRunner.StartGame(host.Engine, store, buyUpgrades: false);
            var lines = new List<string>();
            for (int second = 0; second < 600 && bot.Results.Count < Levels; second += 5)
            {
                host.RunUntil(() => (run != 0 || lives.Look()) && bot.Results.Count >= Levels, 5);
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{host.Engine.Time.FrameCount} {SessionLevel.DigestPoses(host.Engine.Scene):x16} {host.Engine.Scene.LiveObjectCount}"));
            }

            lines.Add(bot.Results.Count >= Levels ? string.Join(" ", bot.Results) : "not ended");
            runs[run] = lines;
            if (run == 0)
            {
                reused = host.Engine.Scene.ReusedInstanceCount;
            }
        }

        Assert.True(reused > 20, $"only {reused} instances were used again");
        Assert.True(lives.Stones > 0 && lives.Bombs > 0, $"stones used again: {lives.Stones}, bombs: {lives.Bombs}, of {lives.Seen} seen; {runs[0].Count} lines, {runs[0][^1]}");
        Assert.Equal(runs[1], runs[0]);
    }

    /// <summary>Counts the launcher's stones and bombs that come back in a later life (the same object under a new identity).</summary>
    private sealed class ShotLives
    {
        private readonly Dictionary<SceneObject, int> _identities = new(ReferenceEqualityComparer.Instance);

        public int Stones { get; private set; }

        public int Bombs { get; private set; }

        public int Seen { get; private set; }

        /// <summary>Looks over the level's children; always true, to sit in a run's stop condition.</summary>
        public bool Look()
        {
            var level = Game.Level.Instance;
            if (!SceneEntity.Exists(level))
            {
                return true;
            }

            foreach (var child in level.SceneObject.Children)
            {
                var stone = child.GetComponent<Stone>();
                if (!SceneEntity.Exists(stone))
                {
                    continue;
                }

                if (_identities.TryGetValue(child, out int seen) && seen != child.InstanceId)
                {
                    if (stone is Bomb)
                    {
                        Bombs++;
                    }
                    else
                    {
                        Stones++;
                    }
                }

                if (!_identities.ContainsKey(child)) { Seen++; }
                _identities[child] = child.InstanceId;
            }

            return true;
        }
    }

    /// <summary>tests/CatapultKeep.SessionChild playing a session, started with dotnet.</summary>
    private sealed class SessionProcess : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);

        private readonly Process _process;
        private readonly Task<string> _output;
        private readonly Task<string> _errors;

        private SessionProcess(Process process)
        {
            _process = process;
            _output = process.StandardOutput.ReadToEndAsync();
            _errors = process.StandardError.ReadToEndAsync();
        }

        public static SessionProcess Start(int levels, int seed)
        {
            var start = DotnetHost.ChildProgram(
                "CatapultKeep.SessionChild",
                AppContext.BaseDirectory,
                "session",
                levels.ToString(CultureInfo.InvariantCulture),
                seed.ToString(CultureInfo.InvariantCulture));
            return new SessionProcess(Process.Start(start)!);
        }

        /// <summary>The lines the child printed, once it has ended well.</summary>
        public string[] Lines()
        {
            Assert.True(_process.WaitForExit(Patience), "The session child did not end.");
            _process.WaitForExit();
            Assert.True(_process.ExitCode == 0, $"The session child exited with {_process.ExitCode}: {_errors.Result}");
            return _output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
        }
    }
}
