using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A replay re-running in a fresh engine: the saved progress as the level began in a store of its
/// own (the player's progress is never read or written), the game built as it was, the level's
/// start set up as recorded, and then the recorded frames one by one.
/// </summary>
public sealed class ReplayRun
{
    private readonly Engine _engine;
    private readonly FramePlayer _player;
    private readonly LevelReplays _replays;

    private ReplayRun(Engine engine, ReplayFile replay, FramePlayer player, LevelReplays replays)
    {
        _engine = engine;
        Replay = replay;
        _player = player;
        _replays = replays;
    }

    public ReplayFile Replay { get; }

    /// <summary>Frames re-run so far.</summary>
    public int Played => _player.Played;

    public int FrameCount => _player.Count;

    public bool Finished => _player.Finished;

    /// <summary>Sets <paramref name="replay"/> up in <paramref name="engine"/>, which must be fresh (nothing built in it yet).</summary>
    public static ReplayRun Start(Engine engine, ReplayFile replay)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(replay);
        var store = new InMemoryKeyValueStore();
        using (var batch = store.BeginBatch())
        {
            foreach (var entry in replay.Header.Progress)
            {
                entry.WriteTo(batch);
            }

            batch.Commit();
        }

        GameServices.StartFresh(store);
        if (replay.Header.Settings.Length > 0)
        {
            // The recorded settings (key bindings, the switches that shape play), never the viewer's.
            var (values, problem) = SettingsFile.Parse(replay.Header.Settings);
            if (values is null)
            {
                throw new ReplayFileException(ReplayFault.Damaged, $"The replay's settings cannot be read: {problem}.");
            }

            values.Normalize();
            GameServices.Settings = SettingsFile.InMemory(values);
        }

        GameBootstrap.RegisterContent(engine);
        if (replay.Header.Bot)
        {
            // The bot was part of the scene; it is again, but the recorded input is what plays.
            var bot = new SceneObject("Autoplay") { KeepAcrossLoads = true };
            bot.AddComponent<AutoPlayer>();
            engine.Scene.Add(bot);
        }

        var replays = LevelReplays.Play(engine, replay);
        var prime = replay.Prime;
        if (prime.ScreenWidth > 0 && prime.ScreenHeight > 0)
        {
            engine.GetSystem<Screen>().SetSize(prime.ScreenWidth, prime.ScreenHeight);
        }

        var player = new FramePlayer(engine, replay.Frames);
        if (replay.Header.StartFrame == 0)
        {
            // The level was the run's first, loaded as the scene was built: so it is again.
            MainScene.Build(engine);
        }
        else
        {
            // The level began in the middle of a run, the rest of the scene long started: build it
            // without the level, let it start in a frame of no time, then load the level.
            replays.HoldingLoad = true;
            MainScene.Build(engine);
            engine.RunFrame(0f);
            replays.HoldingLoad = false;
            Map.Instance!.LoadLevel();
        }

        engine.GetSystem<Input>().Prime(prime.Input);
        return new ReplayRun(engine, replay, player, replays);
    }

    /// <summary>
    /// Re-runs <paramref name="replay"/> headless, as fast as it goes, and compares: the same
    /// content is checked first (a <see cref="ReplayFileException"/> when it is not).
    /// </summary>
    public static ReplayVerdict Verify(ReplayFile replay, string? contentDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        replay.CheckPlayable(GameBuild.ContentHash(contentDirectory ?? GameBuild.DefaultContentDirectory));
        using var host = new HeadlessHost(replay.Header.RunSeed);
        var run = Start(host.Engine, replay);
        run.RunToEnd();
        return run.Verdict();
    }

    /// <summary>Runs the next recorded frame; false when none is left.</summary>
    public bool Step() => _player.Step();

    /// <summary>Runs every frame left.</summary>
    public void RunToEnd()
    {
        while (_player.Step())
        {
        }
    }

    /// <summary>The recorded checkpoints reached so far (index into <see cref="ReplayFile.Checkpoints"/>).</summary>
    public int CheckpointsReached => _replays.Reached.Count;

    /// <summary>The first checkpoint that came out otherwise, or null.</summary>
    public int? FirstDifference => _replays.FirstDifference;

    /// <summary>How the run compares with the recording, once every frame has run.</summary>
    public ReplayVerdict Verdict()
    {
        var expected = Replay.Checkpoints;
        if (_replays.FirstDifference is { } index)
        {
            var c = expected[index];
            return new ReplayVerdict(false, index, string.Create(
                CultureInfo.InvariantCulture,
                $"different end state: checkpoint {index + 1} of {expected.Count} (frame {c.Frame}, level time {c.Seconds:0.00} s) differs: {_replays.DifferenceText}"));
        }

        if (_replays.Reached.Count < expected.Count)
        {
            return new ReplayVerdict(false, _replays.Reached.Count, $"different end state: checkpoint {_replays.Reached.Count + 1} of {expected.Count} was never reached");
        }

        return new ReplayVerdict(true, null, $"same end state: {_replays.Reached[^1]}");
    }

    /// <summary>The level's root in this run (for the watch view).</summary>
    public Engine Engine => _engine;
}

/// <summary>Whether a re-run reached the recorded end state, the first checkpoint that differed, and a line saying so.</summary>
public sealed record ReplayVerdict(bool Same, int? FirstDifference, string Message);
