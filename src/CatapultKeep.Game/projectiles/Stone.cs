using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>A launched stone: hurts the unit it strikes while still fast, rolls on, and goes once it has nearly stopped.</summary>
public class Stone : States
{
    /// <summary>A stone hurts only when faster than this (units per second)...</summary>
    public const float HurtingSpeed = 1f;

    /// <summary>...and is removed once slower than this.</summary>
    public const float StoppedSpeed = 0.2f;

    protected Unit? _unit;

    protected Rigidbody? _rigidbody;

    private Func<bool> _stopped = null!;

    /// <summary>The stone's speed now (0 without a body).</summary>
    protected float CurrentSpeed => Exists(_rigidbody) ? _rigidbody.Velocity.Length() : 0f;

    // Made per stone (a copy would share its template's delegate otherwise).
    protected override void OnCreate() => _stopped = () => CurrentSpeed < StoppedSpeed;

    /// <summary>Stones keep the damage of their template: no upgrade pass here.</summary>
    protected override void Start() => _rigidbody = GetComponent<Rigidbody>();

    /// <summary>
    /// How fast the stone was going when it struck. The contact is reported after the step that
    /// resolved it, so a stone that hit a standing figure squarely has already been stopped dead by
    /// then; its speed just before the touch (the other party's velocity minus the relative one the
    /// contact recorded) tells the blow. The faster of that and its speed now counts.
    /// </summary>
    protected float ImpactSpeed(in Collision collision)
    {
        var other = collision.Rigidbody;
        var otherVelocity = Exists(other) ? other.Velocity : Vector3.Zero;
        return MathF.Max(CurrentSpeed, (otherVelocity - collision.RelativeVelocity).Length());
    }

    /// <summary>Every collision runs its own handler; several may wait side by side.</summary>
    protected override void OnCollisionEnter(Collision collision) => StartTask(nameof(OnHit), OnHit(collision));

    /// <summary>Hurts the unit struck (any side) if it struck fast, then waits for the stone to stop and removes it.</summary>
    protected internal virtual IEnumerator<Wait> OnHit(Collision collision)
    {
        _unit = null;
        _unit = collision.SceneObject.GetComponentInParent<Unit>();
        if (Exists(_unit) && ImpactSpeed(collision) > HurtingSpeed)
        {
            _unit.GetDamage(SceneObject, damage);
        }

        yield return Wait.Until(_stopped);
        if (Exists(SceneObject))
        {
            Destroy(SceneObject);
        }
    }
}
