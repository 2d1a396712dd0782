using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The unit's waiting checks. Each is started again and again while a unit fights (every
/// <see cref="ToTarget"/> starts a "CheckDistance" and a "CheckAttack", every search a
/// "CheckTargets"), and those that wait for a condition pile up, so they are step routines
/// rather than iterator methods: one routine object per unit serves all of its instances, where
/// an iterator would be a new object at every start. The steps are numbered from 0; each returns
/// the wait before the next one.
/// </summary>
public partial class Unit
{
    // Made with the conditions (MakeOwnDelegates): copies of a template would share the template's otherwise.
    private CheckDistance _distanceCheck = null!;
    private CheckAttack _attackCheck = null!;
    private CheckTargets _targetCheck = null!;
    private СheckNearEnemis _nearEnemiesCheck = null!;
    private LandingSteps _landing = null!;
    private StandUpSteps _standUp = null!;

    /// <summary>Starts the periodic search of a spawned enemy: a search now and another every second.</summary>
    protected void StartNearEnemiesCheck() => StartTask(nameof(СheckNearEnemis), _nearEnemiesCheck);

    private void MakeChecks()
    {
        _distanceCheck = new CheckDistance(this);
        _attackCheck = new CheckAttack(this);
        _targetCheck = new CheckTargets(this);
        _nearEnemiesCheck = new СheckNearEnemis(this);
        _landing = new LandingSteps(this);
        _standUp = new StandUpSteps(this);
    }

    /// <summary>What "CheckAttack" does once the target is in reach: the attack starts and the walk stops there.</summary>
    private void AttackInReach()
    {
        RaiseYouMyTargetIfUnit();

        Angry();
        if (Exists(_animator))
        {
            _animator.SetTrigger(nameOfAttack);
        }

        if (Exists(_agent) && TargetExists && _agent.IsOnNavMesh)
        {
            _agent.ResetPath();
        }
    }

    /// <summary>What "CheckTargets" does once the target is gone: the unit stands idle.</summary>
    private void IdleWithoutTarget()
    {
        if (Exists(_animator) && !_animator.IsInState(UnitClips.Idle))
        {
            _animator.SetTrigger(UnitClips.Idle);
            if (Exists(_agent) && _agent.IsOnNavMesh)
            {
                _agent.ResetPath();
            }
        }
    }

    private abstract class UnitCheck(Unit unit) : StepRoutine
    {
        protected Unit Unit { get; } = unit;
    }

    /// <summary>Re-aims the walk: a second later while the target is out of reach, else as soon as it leaves the reach.</summary>
    private sealed class CheckDistance(Unit unit) : UnitCheck(unit)
    {
        protected override bool Step(int step, out Wait wait)
        {
            if (step == 0)
            {
                wait = Unit.TargetExists && Unit.GapToTarget > Unit.distance
                    ? Wait.ForSeconds(1f)
                    : Wait.Until(Unit._targetOutOfReach);
                return true;
            }

            Unit.ToTarget();
            wait = default;
            return false;
        }
    }

    /// <summary>Starts the attack once the target is within reach (gap at most the reach).</summary>
    private sealed class CheckAttack(Unit unit) : UnitCheck(unit)
    {
        protected override bool Step(int step, out Wait wait)
        {
            if (step == 0)
            {
                wait = Wait.Until(Unit._targetInReach);
                return true;
            }

            Unit.AttackInReach();
            wait = default;
            return false;
        }
    }

    /// <summary>Once the target is gone: stands idle, and a second later searches again.</summary>
    private sealed class CheckTargets(Unit unit) : UnitCheck(unit)
    {
        protected override bool Step(int step, out Wait wait)
        {
            switch (step)
            {
                case 0:
                    wait = Wait.Until(Unit._targetGone);
                    return true;
                case 1:
                    Unit.IdleWithoutTarget();
                    wait = Wait.ForSeconds(1f);
                    return true;
                default:
                    Unit.SearchTarget();
                    wait = default;
                    return false;
            }
        }
    }

    /// <summary>
    /// The periodic search of a spawned enemy: searches, and a second later starts itself again
    /// (its name begins with a Cyrillic С, as the scene data names it).
    /// </summary>
    private sealed class СheckNearEnemis(Unit unit) : UnitCheck(unit)
    {
        protected override bool Step(int step, out Wait wait)
        {
            if (step == 0)
            {
                Unit.SearchTarget();
                wait = Wait.ForSeconds(1f);
                return true;
            }

            Unit.StartNearEnemiesCheck();
            wait = default;
            return false;
        }
    }
}
