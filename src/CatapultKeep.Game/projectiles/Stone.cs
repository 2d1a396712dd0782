using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>A launched stone: hurts the unit it strikes while still fast, rolls on, and goes once it has nearly stopped.</summary>
public class Stone : States, ICloneAware
{
    /// <summary>A stone hurts only when faster than this (units per second)...</summary>
    public const float HurtingSpeed = 1f;

    /// <summary>...and is removed once slower than this.</summary>
    public const float StoppedSpeed = 0.2f;

    protected Unit? _unit;

    protected Rigidbody? _rigidbody;

    // Bound to this stone; a recycled stone keeps it from life to life.
    [KeptOnReuse]
    private Func<bool>? _stopped;

    /// <summary>The stone's speed now (0 without a body).</summary>
    protected float CurrentSpeed => Exists(_rigidbody) ? _rigidbody.Velocity.Length() : 0f;

    // Made per stone (a copy would share its template's delegate otherwise), once: as the stone
    // is copied (a spare made ahead has it before its first life), else at its creation; a
    // recycled stone's next life waits on the same condition.
    protected override void OnCreate() => MakeOwnCondition();

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap)
    {
        MakeOwnCondition();
        MakeRoutines();
    }

    /// <summary>Makes the routines every stone of the kind shares (made at their first use otherwise: the first shot in play).</summary>
    protected virtual void MakeRoutines() => _ = HitSteps.Steps;

    private void MakeOwnCondition()
    {
        if (!ReferenceEquals(_stopped?.Target, this))
        {
            _stopped = () => CurrentSpeed < StoppedSpeed;
        }
    }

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
    protected override void OnCollisionEnter(Collision collision) => OnHit(collision);

    /// <summary>
    /// Starts the handler of one collision as a task: hurts the unit struck (any side) if it struck
    /// fast, then waits for the stone to stop and removes it. Stones roll over the ground and into
    /// crowds, so the routine is one object shared by every stone and collision (an iterator would
    /// be a new object at each touch); the collision it handles is handed over in <see cref="_hit"/>,
    /// which its first step, run at once by the start, reads.
    /// </summary>
    protected internal virtual void OnHit(in Collision collision)
    {
        _hit = collision;
        StartTask(nameof(OnHit), HitSteps.Steps);
        _hit = default;
    }

    // The collision being started, for the first step of its handler only.
    private Collision _hit;

    private void Strike(in Collision collision)
    {
        _unit = null;
        _unit = collision.SceneObject.GetComponentInParent<Unit>();
        if (Exists(_unit) && ImpactSpeed(collision) > HurtingSpeed)
        {
            _unit.GetDamage(SceneObject, damage);
        }
    }

    private sealed class HitSteps : StepRoutine
    {
        public static readonly HitSteps Steps = new();

        protected override bool Step(Component owner, int step, out Wait wait)
        {
            var stone = (Stone)owner;
            if (step == 0)
            {
                // Read before the blow: whatever the hurt unit sets off must not see this collision as its own.
                var collision = stone._hit;
                stone._hit = default;
                stone.Strike(collision);
                wait = Wait.Until(stone._stopped!);
                return true;
            }

            if (Exists(stone.SceneObject))
            {
                stone.Destroy(stone.SceneObject);
            }

            wait = default;
            return false;
        }
    }
}
