using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The launcher's big arrow: turns into its flight, sticks where it strikes, hurts the unit it struck, and goes after six seconds.</summary>
public sealed class GunArrow : States
{
    /// <summary>How hard the nose is turned into the flight (the archers' arrows turn harder).</summary>
    public const float TurnGain = 35f;

    private Unit? _unit;

    private Rigidbody? _rigidbody;

    /// <summary>The unit the arrow struck (for tests and diagnostics).</summary>
    internal Unit? Struck => _unit;

    /// <summary>The life-time task replaces the upgrade pass: big arrows keep their template damage.</summary>
    protected override void Start() => ArrowFlight.StartLife(this, out _rigidbody);

    protected override void FixedStep() => ArrowFlight.Steer(this, _rigidbody, TurnGain);

    /// <summary>The first touch: a unit (any side) is hurt and the arrow hangs on the part it struck; anything else only holds it, under the level.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Exists(other))
        {
            return;
        }

        _unit = null;
        _unit = other.SceneObject.GetComponentInParent<Unit>();
        if (Exists(_unit))
        {
            _unit.GetDamage(SceneObject, damage);
            ArrowFlight.Stick(this, _rigidbody, other.SceneObject);
        }
        else
        {
            ArrowFlight.Stick(this, _rigidbody, ArrowFlight.LevelRoot());
        }
    }

    protected override void Update() => ArrowFlight.DropBelowFloor(this);
}
