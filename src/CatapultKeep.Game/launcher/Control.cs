using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The launcher: from the level's start it turns and tilts with the joystick, shows the flight
/// path while the pointer is held, and fires the current projectile when the pointer is lifted and
/// the charge is full (a release while charging queues one early shot). After every shot it draws
/// the next projectile and charges again over three seconds.
/// </summary>
public sealed class Control : Singleton<Control>
{
    /// <summary>Seconds from a shot until the launcher is ready again.</summary>
    public const float ChargeSeconds = 3f;

    /// <summary>Seconds after the level start during which a release queues nothing.</summary>
    public const float FirstClickDelay = 1f;

    private const float AimFollowRate = 7f;
    private const float SoldierPushFactor = 15.5f;
    private const float SoldierSpread = 10f;
    private const float CavalrySpread = 1f;
    private const float CavalrySpin = 200f;
    private const float StonePushFactor = 50f;
    private const float StoneSpread = 50f;
    private const float ArrowSpreadDegrees = 5f;

    internal Joystick? joystick;

    internal float horisontalRorate;

    internal float startHorisontalValue;

    /// <summary>The tilting part; its local angle about X is the tilt.</summary>
    public SceneObject? verticalModule;

    internal float verticalRotate;

    internal float startVerticalValue;

    /// <summary>
    /// The level's opening aim, as a turn and a tilt from the launcher's base pose: the launcher
    /// stands so at the start, and its turn and tilt ranges stay around the base pose.
    /// </summary>
    internal float openingTurn;

    internal float openingTilt;

    /// <summary>The launch point: shots start at its pose and leave along its forward axis; its rigid body's centre of mass starts the preview.</summary>
    public SceneObject? bulletPosition;

    /// <summary>The template the next shot fires.</summary>
    public SceneObject? currentBullet;

    /// <summary>Degrees per frame for a full stick deflection, and the rate of the smoothing.</summary>
    public float sensivityRotate;

    /// <summary>Half width of the turn range around the turn at level start.</summary>
    public float maxHorisontalRotate;

    /// <summary>How far the tilt may go below its value at level start.</summary>
    public float maxUpVerticalRotate;

    /// <summary>How far the tilt may go above its value at level start.</summary>
    public float maxDownVerticalRotate;

    public float defaultForce;

    public float addForce;

    internal float totalForce;

    internal bool isOrder;

    private Unit? _unit;

    private Stone? _stone;

    private GunArrow? _gunArrow;

    private Bomb? _bomb;

    internal int Index;

    internal int modificator;

    internal bool isOrderToStart;

    internal Renderer? Aim;

    internal bool firsClick;

    /// <summary>Replaces the 0..99 roll of the draw table (tests pin the draw with it).</summary>
    internal Func<int>? rollOverride;

    private Input? _input;

    private Input PlayerInput => _input ??= Engine.GetSystem<Input>();

    protected override void Start()
    {
        Actions.LevelToStart += ToStart;
        PrepareCall(nameof(FirstMissClick));
        if (!ReferenceEquals(_charged?.Target, this))
        {
            _charged = () => isOrder;
            _earlyFire = new EarlyFireSteps(this);
        }

        var trajectory = Trajectory.Instance;
        if (Exists(trajectory) && Exists(trajectory.Aim))
        {
            Aim = trajectory.Aim.GetComponent<Renderer>();
        }
    }

    protected override void OnDestroy() => Actions.LevelToStart -= ToStart;

    protected override void Update()
    {
        if (!TakesInput())
        {
            return;
        }

        ControllDirection();
        DrawPath();
        Fire();
    }

    protected override void FixedStep()
    {
        if (TakesInput())
        {
            DrawPath();
        }
    }

    private bool TakesInput()
    {
        var level = Level.Instance;
        return isOrderToStart && Exists(level) && !level.isComplete;
    }

    private void ToStart()
    {
        SetBaseEulers();
        isOrderToStart = true;
        joystick = Joystick.Instance;
        Invoke(nameof(FirstMissClick), FirstClickDelay);
        ChangeBullet();
    }

    private void FirstMissClick() => firsClick = true;

    private void SetBaseEulers()
    {
        horisontalRorate = SceneObject.LocalEulerAngles.Y;
        startHorisontalValue = horisontalRorate - openingTurn;
        verticalRotate = verticalModule!.LocalEulerAngles.X;
        startVerticalValue = verticalRotate - openingTilt;
    }

    /// <summary>Turns and tilts towards where the stick points, smoothed, within the ranges around the start angles.</summary>
    private void ControllDirection()
    {
        float s = sensivityRotate;
        float t = Math.Clamp(Time.DeltaTime * s, 0f, 1f);
        // No joystick on screen reads as a stick at rest.
        float h = Exists(joystick) ? joystick.Horizontal : 0f;
        float v = Exists(joystick) ? joystick.Vertical : 0f;

        float turnTarget = Math.Clamp(
            horisontalRorate + (h * s), startHorisontalValue - maxHorisontalRotate, startHorisontalValue + maxHorisontalRotate);
        horisontalRorate += (turnTarget - horisontalRorate) * t;

        // Pushing the stick up lowers the tilt angle, which raises the barrel.
        float tiltTarget = Math.Clamp(
            verticalRotate - (v * s), startVerticalValue - maxUpVerticalRotate, startVerticalValue + maxDownVerticalRotate);
        verticalRotate += (tiltTarget - verticalRotate) * t;

        totalForce = defaultForce + addForce;

        var turn = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = new Vector3(turn.X, horisontalRorate, turn.Z);
        var tilt = verticalModule!.LocalEulerAngles;
        verticalModule.LocalEulerAngles = new Vector3(verticalRotate, tilt.Y, tilt.Z);
    }

    /// <summary>While the pointer is held (a press that began on the HUD is the HUD's, not the launcher's): shows the path and the marker, and moves the marker towards the predicted end.</summary>
    private void DrawPath()
    {
        if (!PlayerInput.WorldPointerHeld)
        {
            return;
        }

        var trajectory = Trajectory.Instance!;
        ShowAim(true);
        trajectory.Enabled = true;
        var launchPoint = bulletPosition!;
        trajectory.SimulatePath(launchPoint, launchPoint.Forward * totalForce, 1f, 0f);

        var marker = trajectory.Aim;
        if (Exists(marker))
        {
            float t = Math.Clamp(Time.DeltaTime * AimFollowRate, 0f, 1f);
            marker.Position = Vector3.Lerp(marker.Position, trajectory.LastSegment, t);
        }
    }

    /// <summary>On the release: queue the early shot while charging, or fire while ready (never both).</summary>
    private void Fire()
    {
        if (!PlayerInput.WorldPointerReleased)
        {
            return;
        }

        bool levelOver = Level.Instance!.isComplete;
        if (!levelOver && !isOrder && firsClick)
        {
            // Restarting the task keeps at most one early shot queued.
            StopTask(nameof(EarlyFire));
            StartTask(nameof(EarlyFire), _earlyFire);
            IndicatorBullet.Instance!.EarlyColor();
        }

        if (isOrder && !levelOver)
        {
            ShowAim(false);
            Trajectory.Instance!.Enabled = false;
            Shoot();
            IndicatorBullet.Instance!.Progress = 0f;
        }
    }

    /// <summary>The queued shot: fires as soon as the charge is full, even after the level has ended.</summary>
    private bool EarlyFire(int step, out Wait wait)
    {
        if (step == 0)
        {
            wait = Wait.Until(_charged);
            return true;
        }

        wait = default;
        Trajectory.Instance!.Enabled = false;
        Shoot();
        IndicatorBullet.Instance!.Progress = 0f;
        return false;
    }

    // The early shot as a step routine with its condition, made once with the launcher: a player
    // who taps before the charge is full starts it again and again.
    private StepRoutine _earlyFire = null!;
    private Func<bool> _charged = null!;

    private sealed class EarlyFireSteps(Control control) : StepRoutine
    {
        protected override bool Step(int step, out Wait wait) => control.EarlyFire(step, out wait);
    }

    /// <summary>The part of a shot common to a release and the early shot.</summary>
    private void Shoot()
    {
        HumanoidBullet();
        StoneBullet();
        ArowBullet();
        Interface.Instance!.DisableSign();
        isOrder = false;
        ChangeBullet();
    }

    private void HumanoidBullet()
    {
        var template = currentBullet;
        if (!Exists(template))
        {
            return;
        }

        _unit = template.GetComponent<Unit>();
        if (!Exists(_unit))
        {
            return;
        }

        modificator = KindUpgrades.SoldierCount(template.Name);
        int count = _unit.unitCount + modificator;
        var fwd = bulletPosition!.Forward;
        for (int i = 0; i < count; i++)
        {
            var body = Launch().GetComponent<Rigidbody>();
            if (!Exists(body))
            {
                continue;
            }

            body.IsKinematic = false;
            if (Exists(body.GetComponent<Cavalery>()))
            {
                // A rider on a horse is heavy: it gets the bare launch strength and a spin instead of the soldier's push.
                body.AddForce((fwd * totalForce) + Spread(CavalrySpread), ForceMode.Impulse);
                body.AddTorque(Vector3.UnitY * CavalrySpin, ForceMode.Impulse);
            }
            else
            {
                body.AddForce((fwd * totalForce * SoldierPushFactor) + Spread(SoldierSpread), ForceMode.Impulse);
            }
        }
    }

    private void StoneBullet()
    {
        var template = currentBullet;
        if (!Exists(template))
        {
            return;
        }

        _stone = template.GetComponent<Stone>();
        if (!Exists(_stone))
        {
            return;
        }

        int extra = KindUpgrades.Of(UpgradeKind.Stone).Count();
        _bomb = template.GetComponent<Bomb>();
        if (Exists(_bomb))
        {
            // The bomb is spent with this shot; bought stones do not multiply it.
            Map.Instance!.isBomb = false;
            extra = 0;
        }

        int count = _stone.unitCount + extra;
        var fwd = bulletPosition!.Forward;
        for (int i = 0; i < count; i++)
        {
            var body = Launch().GetComponent<Rigidbody>();
            if (!Exists(body))
            {
                continue;
            }

            body.IsKinematic = false;
            body.AddForce((fwd * totalForce * StonePushFactor) + Spread(StoneSpread), ForceMode.Impulse);
        }
    }

    private void ArowBullet()
    {
        var template = currentBullet;
        if (!Exists(template))
        {
            return;
        }

        _gunArrow = template.GetComponent<GunArrow>();
        if (!Exists(_gunArrow))
        {
            return;
        }

        int count = _gunArrow.unitCount + KindUpgrades.Of(UpgradeKind.Arrows).Count();
        for (int i = 0; i < count; i++)
        {
            var arrow = Launch();
            var body = arrow.GetComponent<Rigidbody>();
            if (!Exists(body))
            {
                continue;
            }

            // Each arrow of the volley leaves in its own direction, within a few degrees, upright.
            var offset = Random.InsideUnitCircle() * ArrowSpreadDegrees;
            var angles = arrow.EulerAngles;
            arrow.EulerAngles = new Vector3(angles.X + offset.X, angles.Y + offset.Y, 0f);
            body.Velocity = arrow.Forward * totalForce;
        }
    }

    /// <summary>One copy of the current template at the launch point, under the level.</summary>
    private SceneObject Launch()
    {
        var launchPoint = bulletPosition!;
        return Instantiate(currentBullet!, launchPoint.Position, launchPoint.Rotation, Level.Instance!.SceneObject);
    }

    private Vector3 Spread(float size) =>
        new(Random.Range(-size, size), Random.Range(-size, size), Random.Range(-size, size));

    /// <summary>Draws the next projectile (the bomb while it is armed), shows its sign, and starts the charge.</summary>
    private void ChangeBullet()
    {
        // The roll is drawn every time, the bomb's turn included, so the draws that follow do not shift.
        int r = rollOverride is null ? Random.Range(0, BulletDraw.RollRange) : rollOverride();
        var map = Map.Instance!;
        if (map.isBomb)
        {
            currentBullet = map.Bomb;
        }
        else
        {
            Index = BulletDraw.Choose(r, Level.Instance!.isUseFriend);
            currentBullet = map.bulletUnits[Index].typeOfUnit;
        }

        Interface.Instance!.EnableSign(Index);
        StartCharge();
    }

    /// <summary>The charge: the indicator fills from empty over three seconds, then the launcher is ready.</summary>
    private void StartCharge()
    {
        var indicator = IndicatorBullet.Instance!;
        // Every caller empties the indicator in this frame anyway; emptying it first makes the
        // charge start from 0 whenever the tween reads its start value.
        indicator.Progress = 0f;

        // The charge's reads and writes, made once rather than at every shot.
        _chargeShownOn = indicator;
        _readCharge ??= () => _chargeShownOn!.Progress;
        _writeCharge ??= value => _chargeShownOn!.Progress = value;
        _orderToFire ??= OrderToFire;

        // Owned by the launcher: a launcher that is gone (the level replaced) is never made ready.
        Tween.Float(this, _readCharge, _writeCharge, 1f, ChargeSeconds)
            .SetEase(Ease.Linear)
            .OnComplete(_orderToFire);
    }

    private IndicatorBullet? _chargeShownOn;
    private Func<float>? _readCharge;
    private Action<float>? _writeCharge;
    private Action? _orderToFire;

    private void OrderToFire()
    {
        isOrder = true;
        IndicatorBullet.Instance!.StandartColor();
    }

    private void ShowAim(bool shown)
    {
        if (Exists(Aim))
        {
            Aim.Enabled = shown;
        }
    }
}
