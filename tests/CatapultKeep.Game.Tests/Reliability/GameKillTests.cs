using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using CatapultKeep.PlayChild;
using Xunit.Abstractions;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// The game, killed at random moments of play and of its saves, always leaves a progress file
/// that opens cleanly and holds the values of one save moment. Each round starts the real game
/// (tests/CatapultKeep.PlayChild: the bot plays as fast as the machine allows while a restless
/// player switches windows, minimises and changes settings), kills it, and checks the store
/// against the journal the game kept of every write (see <see cref="KilledStoreCheck"/>). A few
/// lanes run side by side, each with its own data folder that carries the progress from round to
/// round, so every game opens what the kill before left.
/// </summary>
/// <remarks>
/// GAME_KILL_ROUNDS (200) and GAME_KILL_SECONDS (80, the time after which no new round starts) set
/// the length; GAME_KILL_SEED replays a run's choices of moments (printed, and named in failures).
/// </remarks>
[Trait("Category", "Slow")]
public sealed class GameKillTests(ITestOutputHelper output)
{
    /// <summary>Fewer rounds than this in the time allowed tests too little (or the machine is far too slow).</summary>
    private const int MinimumRounds = 50;

    /// <summary>How often, on average, the restless player acts: about every eighth frame.</summary>
    private const int FramesBetweenActions = 8;

    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(60);

    private enum KillMoment
    {
        /// <summary>Anywhere in the first 0.6 s: opening the store, building the scene, the first frames.</summary>
        Starting,

        /// <summary>Anywhere in the first 2.5 s of play, mostly early.</summary>
        Playing,

        /// <summary>Up to 0.3 ms after the game announced one of its first 120 saves: often inside its commit.</summary>
        Saving,
    }

    [Fact]
    public void The_game_killed_at_random_moments_of_play_and_saves_keeps_one_whole_save()
    {
        var seed = Setting("GAME_KILL_SEED", Environment.TickCount & int.MaxValue);
        var rounds = Setting("GAME_KILL_ROUNDS", 200);
        var budget = TimeSpan.FromSeconds(Setting("GAME_KILL_SECONDS", 80));
        var lanes = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);
        output.WriteLine($"seed {seed} (GAME_KILL_SEED={seed} replays it), {lanes} lanes, up to {rounds} rounds, new rounds for {budget.TotalSeconds} s");

        var root = Directory.CreateTempSubdirectory("ck-kill-");
        var tally = new Tally();
        var clock = Stopwatch.StartNew();
        var claimed = 0;
        var failed = false;
        try
        {
            Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
            {
                var runner = new Lane(Path.Combine(root.FullName, $"lane{lane}"), seed, lane, tally);
                while (!Volatile.Read(ref failed) && clock.Elapsed < budget && Interlocked.Increment(ref claimed) <= rounds)
                {
                    try
                    {
                        runner.RunRound();
                    }
                    catch
                    {
                        Volatile.Write(ref failed, true);
                        throw;
                    }
                }
            });
        }
        finally
        {
            output.WriteLine(tally.Summary(clock.Elapsed));
            root.Delete(recursive: true);
        }

        Assert.True(tally.Rounds >= Math.Min(rounds, MinimumRounds), $"only {tally.Rounds} rounds ran in {budget.TotalSeconds} s; at least {MinimumRounds} are needed");
        Assert.True(tally.SaveMoments > 0 && tally.Found[(int)KilledStoreState.LastSave] > 0, "no round got as far as a save, so nothing was tested");
        Assert.True(tally.GameExceptions.IsEmpty, "the game reported exceptions: " + string.Join(" | ", tally.GameExceptions.Take(5)));
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;

    /// <summary>One data folder and its rounds, one after the other; its choices come from its own seeded random source.</summary>
    private sealed class Lane(string root, int seed, int lane, Tally tally)
    {
        private readonly Random _random = new(HashCode.Combine(seed, lane));
        private readonly string _dataDir = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        private readonly string _checkDir = Path.Combine(root, "check");
        private Dictionary<string, string> _stored = new(StringComparer.Ordinal);
        private int _round;

        public void RunRound()
        {
            var round = _round++;
            var childSeed = _random.Next();
            var moment = (KillMoment)((_random.Next(5) + 1) / 2); // a fifth starting, two fifths playing, two fifths saving
            // Most rounds play briefly, so many fit in the time; the cube leaves some long enough to end a level.
            var delay = moment switch
            {
                KillMoment.Starting => TimeSpan.FromMilliseconds(_random.Next(600)),
                KillMoment.Playing => TimeSpan.FromMilliseconds(2500 * Math.Pow(_random.NextDouble(), 3)),
                _ => TimeSpan.FromTicks(_random.Next(3_000)),
            };
            var nthSave = 1 + (int)(120 * Math.Pow(_random.NextDouble(), 3));
            var context = $"seed {seed}, lane {lane}, round {round} ({moment}, {(moment == KillMoment.Saving ? $"save {nthSave} + " : "")}{delay.TotalMilliseconds:0.###} ms, child seed {childSeed})";

            File.Delete(Path.Combine(_dataDir, SaveJournal.FileName));
            using var child = PlayChildProcess.Start(_dataDir, childSeed, FramesBetweenActions);
            switch (moment)
            {
                case KillMoment.Starting:
                    Thread.Sleep(delay);
                    child.Kill();
                    break;
                case KillMoment.Playing:
                    Assert.True(child.WaitFor("ready", s_startTimeout), $"{context}: the game did not start: {string.Join(" | ", child.Errors)}");
                    Thread.Sleep(delay);
                    child.Kill();
                    break;
                default:
                    Assert.True(child.WaitFor("ready", s_startTimeout), $"{context}: the game did not start: {string.Join(" | ", child.Errors)}");
                    var saves = 0;
                    child.KillOnLine(line => line.StartsWith("saving ", StringComparison.Ordinal) && ++saves == nthSave, delay);
                    if (!child.WaitForExit(TimeSpan.FromSeconds(30)))
                    {
                        child.Kill();
                    }

                    break;
            }

            Assert.False(child.EndedByItself, $"{context}: the game ended by itself: {string.Join(" | ", child.Errors)}");
            var finding = KilledStoreCheck.Verify(_dataDir, _checkDir, _stored, child.Output, context);
            _stored = finding.Values;
            tally.Add(moment, finding, child);
        }
    }

    /// <summary>The figures of a run, from all lanes.</summary>
    private sealed class Tally
    {
        private readonly Lock _gate = new();
        private readonly int[] _moments = new int[3];
        private int _insideSave;
        private int _insideSaveKeptBefore;
        private int _won;
        private int _lost;

        public int Rounds { get; private set; }

        public int SaveMoments { get; private set; }

        public int[] Found { get; } = new int[3];

        public ConcurrentQueue<string> GameExceptions { get; } = new();

        public void Add(KillMoment moment, KilledStoreFinding finding, PlayChildProcess child)
        {
            lock (_gate)
            {
                Rounds++;
                _moments[(int)moment]++;
                Found[(int)finding.State]++;
                SaveMoments += finding.SaveMoments;
                _insideSave += finding.KilledInsideSave ? 1 : 0;
                _insideSaveKeptBefore += finding.KilledInsideSave && finding.State == KilledStoreState.SaveBefore ? 1 : 0;
                _won += child.Output.Count(l => l.StartsWith("level ", StringComparison.Ordinal) && l.EndsWith(" won", StringComparison.Ordinal));
                _lost += child.Output.Count(l => l.StartsWith("level ", StringComparison.Ordinal) && l.EndsWith(" lost", StringComparison.Ordinal));
            }

            foreach (var error in child.Errors)
            {
                GameExceptions.Enqueue(error);
            }
        }

        public string Summary(TimeSpan elapsed)
        {
            lock (_gate)
            {
                return string.Create(CultureInfo.InvariantCulture,
                    $"{Rounds} rounds in {elapsed.TotalSeconds:0.0} s; kills while starting {_moments[0]}, playing {_moments[1]}, right after a save began {_moments[2]}; "
                    + $"{SaveMoments} save moments journalled; store found at the last save {Found[1]}, at the save before {Found[2]}, not yet opened {Found[0]}; "
                    + $"killed inside a save {_insideSave} times ({_insideSaveKeptBefore} kept the save before, {_insideSave - _insideSaveKeptBefore} the new one); "
                    + $"levels won {_won}, lost {_lost}; game exceptions {GameExceptions.Count}");
            }
        }
    }
}
