using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Plays the game the way a player would, through the same input a player has: it reads the
/// scene (the enemies, the launcher's heading, the end of the predicted path, the charge), turns
/// and tilts the launcher with the stick, holds to see the path and releases to fire, buys an
/// upgrade when it can, taps to start and presses the level-end buttons.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>How far off the heading may be, in degrees, for a shot.</summary>
    private const float HeadingTolerance = 2.5f;

    /// <summary>How long the bot looks at a level-end window before pressing its button.</summary>
    public float WindowReadingSeconds { get; set; } = 2f;

    /// <summary>Roughly how long a shot flies: walking targets are led by this much of their velocity.</summary>
    private const float LeadSeconds = 1.3f;

    /// <summary>The stick's own dead zone is 0.15; corrections use at least this much.</summary>
    private const float MinimumStick = 0.22f;

    private readonly ScriptedInputSource _input = new();
    // The enemies it aims among, gathered every frame: room for the biggest wave from the start,
    // so that the bot, which plays in the allocation checks, allocates nothing in a level either.
    private readonly List<SceneObject> _enemies = new(256);
    private readonly List<LevelResult> _results = [];
    private readonly List<Purchase> _purchases = [];
    private ClickStep _click;
    private Vector2 _clickPoint;
    private float _lastPathDistance;
    private float _shortestReach;
    private int _stillFrames;
    private bool _holding;
    private bool _recordedEnd;
    private double _windowSeenAt = -1;

    /// <summary>What to press on the fail window: "RETRY" replays the level, "NEXT" moves on.</summary>
    public bool RetryAfterLoss { get; set; }

    public bool BuyUpgrades { get; set; } = true;

    /// <summary>One entry per level played to its end.</summary>
    public IReadOnlyList<LevelResult> Results => _results;

    /// <summary>Every upgrade bought, in order, with the level whose shop offered it.</summary>
    public IReadOnlyList<Purchase> Purchases => _purchases;

    /// <summary>Shots released so far.</summary>
    public int Shots { get; private set; }

    protected override void OnCreate() => Engine.GetSystem<Input>().Source = _input;

    protected override void Update()
    {
        if (StepClick())
        {
            return;
        }

        var ui = Interface.Instance;
        var level = Level.Instance;
        if (!Exists(ui) || !Exists(level))
        {
            return;
        }

        var speed = GameSpeed.Instance;
        if (Exists(speed) && speed.IsPaused && Exists(speed.pausePanel))
        {
            // Paused (the window lost the focus, say): a player back at the game presses RESUME.
            LetGo();
            ClickObject(speed.pausePanel.FindByPath("Panel/Resume"));
            return;
        }

        var windows = ui.Windows;
        if (IsShown(windows.Complete) || IsShown(windows.Fail))
        {
            RecordEnd(level!, IsShown(windows.Complete));
            LetGo();

            // Read the window a moment, as a player would, before pressing on.
            double now = Engine.Time.UnscaledTime;
            if (_windowSeenAt < 0)
            {
                _windowSeenAt = now;
            }

            if (now - _windowSeenAt < WindowReadingSeconds)
            {
                return;
            }

            _windowSeenAt = -1;
            var window = IsShown(windows.Complete) ? windows.Complete! : windows.Fail!;
            string button = IsShown(windows.Fail) && RetryAfterLoss ? "Retry" : "Next";
            ClickObject(window.SceneObject.FindByPath($"Panel/{button}"));
            return;
        }

        _recordedEnd = false;
        if (Exists(ui.updater) && ui.updater.ActiveInHierarchy && BuyUpgrades && TryBuyUpgrade())
        {
            return;
        }

        if (Exists(ui.tapToStart) && ui.tapToStart.ActiveInHierarchy)
        {
            // Below the shop panel, so the tap reaches the start prompt.
            var screen = Engine.GetSystem<Screen>();
            Click(new Vector2(screen.Width * 0.5f, screen.Height * 0.93f));
            return;
        }

        Play(level!);
    }

    private void Play(Level level)
    {
        var control = Control.Instance;
        if (!Exists(control) || !control.isOrderToStart || level.isComplete || !Exists(control.bulletPosition))
        {
            LetGo();
            return;
        }

        var muzzle = control.bulletPosition!;
        if (!ChooseTarget(level, muzzle.Position, out var target))
        {
            _input.SetStick(Vector2.Zero);
            LetGo();
            return;
        }

        // Turn: the heading of the launch point against the heading to the target.
        var forward = muzzle.Forward;
        var toTarget = target - muzzle.Position;
        float heading = MathF.Atan2(forward.X, forward.Z) * Euler.RadToDeg;
        float wanted = MathF.Atan2(toTarget.X, toTarget.Z) * Euler.RadToDeg;
        float turnError = DeltaAngle(heading, wanted);

        // Tilt: the end of the predicted path against the target's distance (seen while holding).
        float rangeError = 0f;
        bool settled = false;
        var trajectory = Trajectory.Instance;
        if (_holding && Exists(trajectory))
        {
            float pathDistance = Flat(trajectory.LastSegment - muzzle.Position);
            rangeError = Flat(toTarget) - pathDistance;
            _stillFrames = MathF.Abs(pathDistance - _lastPathDistance) < 0.02f ? _stillFrames + 1 : 0;
            _lastPathDistance = pathDistance;

            // The tilt has reached its limit (the path no longer moves while the stick pushes): shoot as is.
            settled = _stillFrames > 20;
            if (settled && rangeError < 0f)
            {
                // The launcher cannot shoot shorter than this: prefer targets beyond it from now on.
                _shortestReach = pathDistance;
            }
        }

        float rangeTolerance = MathF.Max(1.5f, Flat(toTarget) * 0.06f);
        _input.SetStick(new Vector2(Steer(turnError / 8f, HeadingTolerance / 8f), Steer(rangeError / 5f, rangeTolerance / 5f)));

        bool ready = IndicatorBullet.Instance is { } charge && charge.Progress >= 0.999f;
        bool onTarget = MathF.Abs(turnError) <= HeadingTolerance && (MathF.Abs(rangeError) <= rangeTolerance || settled);
        if (_holding && ready && onTarget)
        {
            // The release fires; hold again from the next frame to see the next path.
            LetGo();
            Shots++;
            return;
        }

        Hold();
    }

    /// <summary>
    /// The enemy nearest the castle that the launcher can still reach (it learns its shortest
    /// shot when the tilt runs out aiming at a target too close); when every enemy is closer than
    /// that, the nearest one all the same, so that soldiers land as near as they can and walk back.
    /// </summary>
    private bool ChooseTarget(Level level, Vector3 from, out Vector3 target)
    {
        _enemies.Clear();
        var root = level.SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.Tag == GameTags.Enemy && child.ActiveInHierarchy && child.IsAlive)
            {
                _enemies.Add(child);
            }
        }

        var castle = MainPoint.Instance;
        var home = Exists(castle) ? castle.SceneObject.Position : from;
        target = default;
        float best = float.MaxValue;
        float bestReachable = float.MaxValue;
        var reachable = default(Vector3);
        foreach (var enemy in _enemies)
        {
            // Lead a walking enemy by about the time a shot takes to come down.
            var position = enemy.Position;
            var agent = enemy.GetComponent<NavAgent>();
            if (Exists(agent) && agent.IsActiveAndEnabled)
            {
                position += agent.Velocity * LeadSeconds;
            }

            float d = Vector3.DistanceSquared(position, home);
            if (d < best)
            {
                best = d;
                target = position;
            }

            if (d < bestReachable && Flat(position - from) >= _shortestReach - 1f)
            {
                bestReachable = d;
                reachable = position;
            }
        }

        if (bestReachable < float.MaxValue)
        {
            target = reachable;
        }

        return best < float.MaxValue;
    }

    private bool TryBuyUpgrade()
    {
        var shop = UnitUpdate.Instance;
        if (!Exists(shop))
        {
            return false;
        }

        foreach (var card in shop.buttonControls)
        {
            if (Exists(card) && Exists(card.Button) && card.Button.Interactable && card.isCkick)
            {
                _purchases.Add(new Purchase(Saves.Level, Exists(card.Text) ? card.Text.Text : string.Empty));
                ClickObject(card.Button.SceneObject);
                return true;
            }
        }

        return false;
    }

    private void RecordEnd(Level level, bool won)
    {
        if (_recordedEnd)
        {
            return;
        }

        _recordedEnd = true;
        _results.Add(new LevelResult(Saves.Level, Saves.Location, won, level.time, level.CurrentEnemyCount, level.MaxEnemyCount, Shots));
        Shots = 0;
    }

    // ---- Input -------------------------------------------------------------------------------

    private void Hold()
    {
        if (!_holding)
        {
            _holding = true;
            _stillFrames = 0;
            SetFire(true);
        }
    }

    private void LetGo()
    {
        if (_holding)
        {
            _holding = false;
            SetFire(false);
        }
    }

    /// <summary>Holds or lets go of fire as the player's bindings say: the first key bound to it, else its gamepad buttons.</summary>
    private void SetFire(bool down)
    {
        var keys = Controls.Keys(GameAction.Fire);
        if (keys.Count > 0)
        {
            _input.SetKey(keys[0], down);
        }
        else
        {
            _input.SetGamepadButton(Controls.Buttons(GameAction.Fire), down);
        }
    }

    private void ClickObject(SceneObject? widget)
    {
        var rect = Exists(widget) ? widget.GetComponent<UiRect>() : null;
        if (Exists(rect))
        {
            Click(rect.ScreenRect.Min + (rect.ScreenRect.Size / 2f));
        }
    }

    private void Click(Vector2 point)
    {
        _input.SetStick(Vector2.Zero);
        _clickPoint = point;
        _click = ClickStep.Press;
    }

    /// <summary>A click takes three frames: move there, press, release; then a short pause.</summary>
    private bool StepClick()
    {
        switch (_click)
        {
            case ClickStep.Press:
                _input.MoveTo(_clickPoint);
                _input.Press(_clickPoint);
                _click = ClickStep.Release;
                return true;
            case ClickStep.Release:
                _input.Release();
                _click = ClickStep.Settle;
                return true;
            case ClickStep.Settle:
                _click = ClickStep.None;
                return true;
            default:
                return false;
        }
    }

    private static bool IsShown(CompleteWindow? window) => Exists(window) && window.SceneObject.ActiveInHierarchy;

    private static float Steer(float amount, float tolerance)
    {
        if (MathF.Abs(amount) <= tolerance)
        {
            return 0f;
        }

        float size = Math.Clamp(MathF.Abs(amount), MinimumStick, 1f);
        return MathF.CopySign(size, amount);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    private enum ClickStep
    {
        None,
        Press,
        Release,
        Settle,
    }
}

/// <summary>An upgrade the bot bought: its caption, and the level whose shop offered it.</summary>
public sealed record Purchase(int Level, string Upgrade);

/// <summary>How one level went for the bot.</summary>
public sealed record LevelResult(int Level, int Template, bool Won, float Seconds, int Killed, int Enemies, int Shots);
