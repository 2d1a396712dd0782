using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// An archer's arrow: its nose turns into its flight, it hurts the unit or the main point it
/// enters, sticks there, and goes six seconds after it was shot or when it falls below the level's floor.
/// </summary>
public sealed class Arrow : Component
{
    /// <summary>How hard the nose is turned into the flight.</summary>
    public const float TurnGain = 45f;

    private States? _states;

    private Unit? _unit;

    private Rigidbody? _rigidbody;

    public int damage;

    /// <summary>The archer who shot it: the struck unit is pushed away from there.</summary>
    public SceneObject? masterOfArrow;

    /// <summary>What the arrow last struck: a unit or a stats holder (for tests and diagnostics).</summary>
    internal Component? LastStruck => Exists(_unit) ? _unit : _states;

    public void SetDamage(int damage, SceneObject? arrowFrom)
    {
        this.damage = damage;
        masterOfArrow = arrowFrom;
    }

    protected override void Start() => ArrowFlight.StartLife(this, out _rigidbody);

    protected override void FixedStep() => ArrowFlight.Steer(this, _rigidbody, TurnGain);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Exists(other))
        {
            return;
        }

        _states = null;
        _unit = null;
        var struck = other.SceneObject;
        _unit = struck.GetComponentInParent<Unit>();
        if (Exists(_unit) && Exists(masterOfArrow) && ReferenceEquals(_unit.SceneObject, masterOfArrow))
        {
            // Born at the archer's hands, the arrow may start inside the archer's own body: that is no hit.
            _unit = null;
            return;
        }

        if (Exists(_unit))
        {
            _unit.GetDamage(masterOfArrow, damage);
            ArrowFlight.Stick(this, _rigidbody, struck);
            return;
        }

        _states = struck.GetComponent<States>();
        if (Exists(_states))
        {
            _states.currentHealth -= damage;
            Blows.RunLossTest();
            ArrowFlight.Stick(this, _rigidbody, struck);
            return;
        }

        ArrowFlight.Stick(this, _rigidbody, ArrowFlight.LevelRoot());
    }

    protected override void Update() => ArrowFlight.DropBelowFloor(this);
}
