using System.Numerics;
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
    protected override void Start() => StartTask(nameof(LifeTime), LifeTime());

    private IEnumerator<Wait> LifeTime()
    {
        _rigidbody = GetComponent<Rigidbody>();
        yield return Wait.ForSeconds(6f);
        Destroy(SceneObject);
    }

    protected override void FixedStep()
    {
        if (Exists(_rigidbody))
        {
            FlightSteering.Steer(_rigidbody!, SceneObject.Forward, TurnGain);
        }
    }

    /// <summary>The first touch: a unit (any side) is hurt and the arrow hangs on the part it struck; anything else only holds it, under the level.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Exists(other))
        {
            return;
        }

        _unit = null;
        _unit = other.SceneObject.GetComponentInParent<Unit>();
        SceneObject? parent;
        if (Exists(_unit))
        {
            _unit.GetDamage(SceneObject, damage);
            parent = other.SceneObject;
        }
        else
        {
            var level = Level.Instance;
            parent = Exists(level) ? level.SceneObject : null;
        }

        if (Exists(_rigidbody))
        {
            _rigidbody.IsKinematic = true;
        }

        if (Exists(parent))
        {
            SceneObject.SetParent(parent, keepWorldPose: true);
        }

        Destroy(GetComponent<CapsuleCollider>());
    }

    /// <summary>Below the level's floor (also while stuck in a sinking body) the arrow goes at once.</summary>
    protected override void Update()
    {
        var level = Level.Instance;
        if (Exists(level) && Exists(level.barrier) && SceneObject.Position.Y < level.barrier.Position.Y)
        {
            Destroy(SceneObject);
        }
    }
}
