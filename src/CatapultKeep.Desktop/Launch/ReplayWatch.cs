using System.Globalization;
using CatapultKeep.Game;
using CatapultKeep.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace CatapultKeep.Desktop;

/// <summary>
/// Watching a replay in the window: the recorded frames run at their recorded lengths, at x1, x2
/// or x4 of real time, paused, one frame at a time, or straight on to the next checkpoint; a
/// line at the top tells where the replay stands and, at its end, the verdict. The keys are the
/// viewer's: the game itself only ever sees the recorded input.
/// </summary>
internal sealed class ReplayWatch : WindowHost.IFrameDriver
{
    /// <summary>Frames run at most per window frame, so a slow machine falls behind instead of stalling.</summary>
    private const int MaxFramesPerWindowFrame = 16;

    private readonly ReplayFile _replay;
    private ReplayRun? _run;
    private float _speed = 1f;
    private bool _paused;
    private double _owed;
    private string? _verdict;
    private bool _same;

    public ReplayWatch(ReplayFile replay) => _replay = replay;

    /// <summary>Sets the replay up in the window's engine (the scene start of the window host).</summary>
    public void Start(Engine engine) => _run = ReplayRun.Start(engine, _replay);

    public void Frame(Engine engine, WorldRenderer renderer, float windowSeconds, RaylibInputSource keys)
    {
        var run = _run!;
        HandleKeys(keys, out bool step, out bool toCheckpoint);
        int ran = 0;
        if (toCheckpoint)
        {
            int target = NextCheckpointFrame(run);
            renderer.Skip = true;
            while (!run.Finished && run.Played < target)
            {
                run.Step();
            }

            renderer.Skip = false;
            _owed = 0;
            renderer.Redraw();
            ran = 1;
        }
        else if (_paused)
        {
            if (step && run.Step())
            {
                ran = 1;
            }
        }
        else
        {
            // A second of backlog at most, but never less than the next frame's own length (a
            // window's first frame can last a second or more, the loading in it).
            double cap = run.Finished ? 1.0 : Math.Max(1.0, _replay.Frames[run.Played].Seconds);
            _owed = Math.Min(_owed + (windowSeconds * _speed), cap);
            while (!run.Finished && ran < MaxFramesPerWindowFrame)
            {
                float next = _replay.Frames[run.Played].Seconds;
                if (_owed < next)
                {
                    break;
                }

                _owed -= next;
                bool last = run.Finished || _owed < (run.Played + 1 < run.FrameCount ? _replay.Frames[run.Played + 1].Seconds : 0f);
                renderer.Skip = !last;
                run.Step();
                ran++;
            }

            renderer.Skip = false;
        }

        if (ran == 0)
        {
            renderer.Redraw();
        }

        if (run.Finished && _verdict is null)
        {
            var verdict = run.Verdict();
            _verdict = verdict.Message;
            _same = verdict.Same;
            Console.WriteLine(_verdict);
        }

        DrawStatus(run);
    }

    private void HandleKeys(RaylibInputSource keys, out bool step, out bool toCheckpoint)
    {
        // The host's latch, not raylib's last poll: the host polls several times while it waits
        // for the next frame, and a key that went down at an earlier poll would be missed.
        if (keys.WasPressedSinceRead(Key.Space) || keys.WasPressedSinceRead(Key.P))
        {
            _paused = !_paused;
            _owed = 0;
        }

        if (keys.WasPressedSinceRead(Key.Digit1))
        {
            _speed = 1f;
        }
        else if (keys.WasPressedSinceRead(Key.Digit2))
        {
            _speed = 2f;
        }
        else if (keys.WasPressedSinceRead(Key.Digit4))
        {
            _speed = 4f;
        }

        step = keys.WasPressedSinceRead(Key.Period) || keys.WasPressedSinceRead(Key.Right);
        if (step)
        {
            // Stepping is looking closely: the replay holds still between steps.
            _paused = true;
        }

        toCheckpoint = keys.WasPressedSinceRead(Key.N);
    }

    private int NextCheckpointFrame(ReplayRun run)
    {
        foreach (var c in _replay.Checkpoints)
        {
            if (c.Frame > run.Played)
            {
                return c.Frame;
            }
        }

        return run.FrameCount;
    }

    private void DrawStatus(ReplayRun run)
    {
        int reached = 0;
        foreach (var c in _replay.Checkpoints)
        {
            if (c.Frame <= run.Played)
            {
                reached++;
            }
        }

        var header = _replay.Header;
        string state = run.Finished ? "ended" : _paused ? "paused" : string.Create(CultureInfo.InvariantCulture, $"x{_speed:0}");
        string line = string.Create(
            CultureInfo.InvariantCulture,
            $"REPLAY  level {header.Level + 1}  {state}  frame {run.Played}/{run.FrameCount}  checkpoint {reached}/{_replay.Checkpoints.Count}");
        const string keys = "Space pause   1 2 4 speed   . step   N next checkpoint";
        // At the foot of the screen, between the stick and the charge: the HUD's own labels stay clear.
        const int width = 800;
        int height = _verdict is null ? 52 : 78;
        int x = (Raylib.GetScreenWidth() - width) / 2;
        int y = Raylib.GetScreenHeight() - height - 8;
        Raylib.DrawRectangle(x, y, width, height, new Color(0, 0, 0, 170));
        Raylib.DrawText(line, x + 12, y + 8, 20, Color.White);
        Raylib.DrawText(keys, x + 12, y + 32, 16, new Color(210, 210, 210, 255));
        if (_verdict is not null)
        {
            Raylib.DrawText(_verdict, x + 12, y + 54, 16, _same ? new Color(140, 230, 140, 255) : new Color(255, 150, 120, 255));
        }
    }
}
