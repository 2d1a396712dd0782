using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Plays the launcher for the battle showcase: taps to start, then keeps aiming at the enemy
/// nearest the castle, holding the pointer (so the flight path and the aim marker show) and
/// releasing it once a charge. It drives its own scripted pointer in place of the player's.
/// </summary>
internal sealed class ShowcaseGunner : Component
{
    private const int HoldFrames = 40;
    private const int UnitsRefreshFrames = 30;

    private readonly ScriptedInputSource _pointer = new();
    private readonly List<Unit> _units = [];
    private int _frame;

    protected override void Start()
    {
        Engine.GetSystem<Input>().Source = _pointer;
        Interface.Instance!.OrderToStartGame();
    }

    protected override void Update()
    {
        var control = Control.Instance;
        var level = Level.Instance;
        if (!Exists(control) || !Exists(level) || level.isComplete)
        {
            _pointer.Release();
            return;
        }

        AimAtNearestEnemy(control!, level);
        int phase = _frame++ % (int)(Control.ChargeSeconds * 60f + 10f);
        if (phase == 0)
        {
            _pointer.Press(new Vector2(640f, 300f));
        }
        else if (phase == HoldFrames)
        {
            _pointer.Release();
        }
    }

    private void AimAtNearestEnemy(Control control, Level level)
    {
        // Walking every object of a big battle for its units costs the window a millisecond and
        // more each frame, which a player aiming by hand never costs: the list is taken again
        // twice a second (enemies enter at the far end, so a newcomer is never the nearest).
        if (_frame % UnitsRefreshFrames == 0)
        {
            _units.Clear();
            level.SceneObject.GetComponentsInChildren(_units);
        }

        var from = control.bulletPosition!.Position;
        Unit? target = null;
        float nearest = float.MaxValue;
        foreach (var unit in _units)
        {
            if (!Exists(unit))
            {
                continue;
            }

            float z = unit.SceneObject.Position.Z;
            if (!unit.isDie && unit.CompareTag(GameTags.Enemy) && z < nearest)
            {
                target = unit;
                nearest = z;
            }
        }

        if (!Exists(target))
        {
            return;
        }

        var d = target.SceneObject.Position - from;
        float distance = new Vector2(d.X, d.Z).Length();
        float speed = control.defaultForce + control.addForce;
        float bestTilt = 0f;
        float bestError = float.MaxValue;
        for (float up = -control.maxDownVerticalRotate; up <= control.maxUpVerticalRotate; up += 0.5f)
        {
            float r = up * Euler.DegToRad;
            float vy = speed * MathF.Sin(r);
            float range = speed * MathF.Cos(r) * (vy + MathF.Sqrt((vy * vy) + (2f * 9.81f * MathF.Max(0f, from.Y)))) / 9.81f;
            float error = MathF.Abs(range - distance);
            if (error < bestError)
            {
                bestError = error;
                bestTilt = -up;
            }
        }

        float yaw = MathF.Atan2(d.X, d.Z) * Euler.RadToDeg;
        control.horisontalRorate = Math.Clamp(yaw, control.startHorisontalValue - control.maxHorisontalRotate, control.startHorisontalValue + control.maxHorisontalRotate);
        control.verticalRotate = Math.Clamp(control.startVerticalValue + bestTilt, control.startVerticalValue - control.maxUpVerticalRotate, control.startVerticalValue + control.maxDownVerticalRotate);
    }
}
