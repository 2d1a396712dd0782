using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Every fighting figure of a level: the player's soldiers and the enemies. It chooses a target,
/// walks to it, attacks within the reach of its class, turns on close attackers, drops dead
/// targets, takes damage, lands and stands up after a launch, and dies.
/// </summary>
/// <remarks>
/// The fight is a loop of waiting checks (tasks): a search picks a target and sends the unit
/// walking; "CheckDistance" re-aims the walk while the target is out of reach; "CheckAttack"
/// starts the attack once it is in reach; "CheckTargets" notices the target is gone and searches
/// again. The blows themselves come from the attack animation's events (<see cref="SetDamage"/>).
/// Landing, standing up and death are in Unit.Life.cs.
/// </remarks>
public partial class Unit : States, ICloneAware
{
    /// <summary>How far the search looks for the other side.</summary>
    public const float SearchRadius = 15f;

    /// <summary>An attacker closer than this makes its target turn on it.</summary>
    public const float CounterAttackRange = 10f;

    /// <summary>The attack class: melee near, melee a little further, or ranged (arrows).</summary>
    public enum ClassAttack
    {
        Mili = 0,
        Middle = 1,
        Range = 2,
    }

    protected Rigidbody? _rigidbody;

    public Animator? _animator;

    protected NavAgent? _agent;

    protected List<SceneObject> targets = [];

    /// <summary>Opponents a unit's target list has room for from its copy (the other side's living units on the field; the shipped levels stay well under it).</summary>
    private const int TargetRoom = 64;

    public SceneObject? currentTarget;

    public SceneObject? mainTargetAttack;

    public string nameOftarget = "";

    public string nameOfAttack = "";

    protected States? _states;

    protected Unit? _unit;

    public bool isDie;

    public float point;

    public LayerMask _layerMask;

    public LayerMask _searchMask;

    public ParticleBurst? splash;

    /// <summary>Flashes the unit's parts when a hit leaves it alive.</summary>
    public HitFlash? hitFlash;

    /// <summary>The dust effect template raised where a fired unit lands (loaded with the unit's own template).</summary>
    public SceneObject? landingDust;

    /// <summary>The dust of this unit's landing has been raised (once per unit).</summary>
    private bool _landingDustRaised;

    public List<SceneObject> Emotions = [];

    public ClassAttack typeATK;

    /// <summary>The base reach of each attack class.</summary>
    public Dictionary<ClassAttack, float> BaseClasses = new()
    {
        [ClassAttack.Mili] = 4f,
        [ClassAttack.Middle] = 4.5f,
        [ClassAttack.Range] = 10f,
    };

    private PhysicsWorld? _physics;
    private Ballistics? _ballistics;

    // The waiting checks' conditions, made once per unit so that waiting allocates nothing. A
    // copy makes its own as it is copied (a copy made ahead, at the level's load), else in
    // OnCreate: copies of a template would share the template's delegates otherwise.
    private Func<bool> _targetGone = null!;
    private Func<bool> _targetOutOfReach = null!;
    private Func<bool> _targetInReach = null!;
    private Func<bool> _slowEnoughToLand = null!;
    private Action<SceneObject> _removeEnemy = null!;
    private Func<Collider, bool> _isOpponent = null!;
    private Action _afterLift = null!;

    // The damage source of the fall under way, read when its lift ends.
    private SceneObject? _fallSource;
    private int _fallSourceId;
    private bool _fallPending;

    /// <summary>The navigation agent on the unit's own object, fetched at creation.</summary>
    internal NavAgent? Agent => _agent;

    /// <summary>The candidates the last search gathered from the level's children.</summary>
    internal IReadOnlyList<SceneObject> Targets => targets;

    /// <summary>True while <see cref="currentTarget"/> is set and its object not destroyed.</summary>
    [MemberNotNullWhen(true, nameof(currentTarget))]
    protected bool TargetExists => Exists(currentTarget);

    /// <summary>Straight-line distance to the current target (which must exist).</summary>
    private float GapToTarget => Vector3.Distance(SceneObject.Position, currentTarget!.Position);

    protected override void OnCreate()
    {
        _agent = GetComponent<NavAgent>();
        MakeOwnDelegates();
    }

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap) => MakeOwnDelegates();

    /// <summary>The unit's own conditions, handlers and checks, unless it has them already.</summary>
    private void MakeOwnDelegates()
    {
        if (ReferenceEquals(_removeEnemy?.Target, this))
        {
            return;
        }

        _targetGone = () => !Exists(currentTarget);
        _targetOutOfReach = () => Exists(currentTarget) && GapToTarget > distance;
        _targetInReach = () => Exists(currentTarget) && GapToTarget <= distance;
        _slowEnoughToLand = SlowEnoughToLand;
        _removeEnemy = RemoveEnemy;
        _isOpponent = IsOpponent;
        _afterLift = AfterLift;
        targets.Capacity = Math.Max(targets.Capacity, TargetRoom);
        MakeChecks();
    }

    /// <summary>The start-up before the first frame: listens to the game-wide events and sets the stats. It does not search yet.</summary>
    protected override void Start()
    {
        Actions.ListenToPicks(this);
        Actions.MinusTarget += _removeEnemy;
        _rigidbody = GetComponent<Rigidbody>();
        setBaseStats();
        Params();
        targets.Clear();
        _physics = Engine.GetSystem<PhysicsWorld>();
        _ballistics = GetComponent<Ballistics>();
    }

    /// <summary>The reach from the attack class; both the walk and the animation speed from <see cref="States.speed"/>.</summary>
    public void setBaseStats()
    {
        distance = BaseClasses[typeATK];
        if (Exists(_agent))
        {
            _agent.Speed = speed;
        }

        if (Exists(_animator))
        {
            _animator.Speed = speed * 0.5f;
        }
    }

    /// <summary>
    /// Picks a target: the first unit of the other side that the overlap reports within
    /// <see cref="SearchRadius"/> (not the nearest), else the fallback target, else, when there
    /// is no target at all, the first unit of the other side among the level's children at any
    /// distance. Then it watches the target and walks to it.
    /// </summary>
    public void SearchTarget()
    {
        targets.Clear();
        SceneObject? found = FirstOpponentInReach();
        if (Exists(found))
        {
            currentTarget = found;
            Actions.RaiseYouMyTarget(found!, SceneObject);
        }
        else if (Exists(mainTargetAttack))
        {
            currentTarget = mainTargetAttack;
        }
        else if (TargetExists)
        {
            // An earlier target is still alive: keep at it, the checks already watch it.
            return;
        }
        else
        {
            GatherOpponentsOfLevel();
            if (targets.Count > 0)
            {
                currentTarget = targets[0];
            }

            RaiseYouMyTargetIfUnit();
        }

        StartTask(nameof(CheckTargets), _targetCheck);
        ToTarget();
    }

    /// <summary>The first collider the overlap reports within <see cref="SearchRadius"/> whose object is a unit tagged as the other side.</summary>
    private SceneObject? FirstOpponentInReach()
    {
        if (_physics is null)
        {
            return null;
        }

        var found = _physics.FirstOverlapSphere(SceneObject.Position, SearchRadius, _searchMask, _isOpponent);
        return Exists(found) ? found.SceneObject : null;
    }

    private bool IsOpponent(Collider collider)
    {
        var other = collider.SceneObject;
        return other.Tag == nameOftarget && Exists(other.GetComponent<Unit>());
    }

    private void GatherOpponentsOfLevel()
    {
        var level = Level.Instance;
        if (!Exists(level))
        {
            return;
        }

        var children = level.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Tag == nameOftarget)
            {
                targets.Add(children[i]);
            }
        }
    }

    /// <summary>Walks toward the target (once: "CheckDistance" calls again while it is out of reach) and starts the reach checks.</summary>
    public void ToTarget()
    {
        if (!TargetExists)
        {
            return;
        }

        if (Exists(_animator) && !_animator.IsInState(UnitClips.Walk))
        {
            _animator.SetTrigger(UnitClips.Walk);
        }

        if (Exists(_agent) && TargetExists && _agent.IsOnNavMesh)
        {
            _agent.SetDestination(currentTarget.Position);
            Happy();
            RaiseYouMyTargetIfUnit();
        }

        StartTask(nameof(CheckDistance), _distanceCheck);
        StartTask(nameof(CheckAttack), _attackCheck);
    }

    /// <summary>Tells the target, when it is a unit, that this unit has picked it (it may turn on this unit).</summary>
    private void RaiseYouMyTargetIfUnit()
    {
        _unit = null;
        if (TargetExists)
        {
            _unit = currentTarget.GetComponent<Unit>();
            if (Exists(_unit))
            {
                Actions.RaiseYouMyTarget(currentTarget, SceneObject);
            }
        }
    }

    /// <summary>
    /// Heard on every "you are my target": a living unit that is busy with a target turns on an
    /// attacker that picked it from closer than <see cref="CounterAttackRange"/>.
    /// </summary>
    public void ContrAttack(SceneObject Iam, SceneObject WhoWantAttack)
    {
        // Every unit hears every pick; the cheap tests go first so the others return at once.
        if (isDie || !ReferenceEquals(Iam, SceneObject) || !SceneEntity.Exists(WhoWantAttack))
        {
            return;
        }

        _unit = null;
        _unit = WhoWantAttack.GetComponent<Unit>();
        if (!Exists(_unit))
        {
            return;
        }

        if (TargetExists && Vector3.Distance(SceneObject.Position, WhoWantAttack.Position) < CounterAttackRange)
        {
            currentTarget = WhoWantAttack;
        }
    }

    /// <summary>Heard on every death: forgets the dead unit, which releases a unit fighting it into "CheckTargets".</summary>
    public void RemoveEnemy(SceneObject targetToRemove)
    {
        targets.Remove(targetToRemove);
        if (ReferenceEquals(currentTarget, targetToRemove))
        {
            currentTarget = null;
        }
    }

    /// <summary>Animation event of the attack: turns toward the target over half a second.</summary>
    public void LookAtAttack()
    {
        if (TargetExists)
        {
            CombatTweens.LookAt(SceneObject, currentTarget.Position, 0.5f);
        }
    }

    /// <summary>Animation event at the blow: an arrow for an archer, else a melee hit on a unit or on the main point.</summary>
    public void SetDamage()
    {
        if (typeATK == ClassAttack.Range)
        {
            if (Exists(_ballistics))
            {
                _ballistics.Shot(currentTarget, damage, SceneObject);
            }

            return;
        }

        Blows.Melee(currentTarget, SceneObject, damage, out _unit, out _states);
    }

    /// <summary>Takes a hit: health goes down by the amount (up, for a negative one), death is checked, the splash plays. A dead unit ignores hits.</summary>
    public void GetDamage(SceneObject? damagePos, int damageCount)
    {
        if (isDie)
        {
            return;
        }

        currentHealth -= damageCount;
        Die(damagePos);
        if (Exists(splash))
        {
            splash.Play();
        }

        if (!isDie && Exists(hitFlash))
        {
            hitFlash.Play();
        }
    }

    /// <summary>The face while walking to a target.</summary>
    public void Happy() => ShowFaces(false, true, false, false, true);

    /// <summary>The face while attacking.</summary>
    public void Angry() => ShowFaces(false, false, true, false, true);

    /// <summary>The face of death.</summary>
    public void Death() => ShowFaces(true, false, false, true, false);

    private void ShowFaces(bool deadEyes, bool walking, bool attacking, bool deadMouth, bool livingEyes)
    {
        if (Emotions.Count == 0)
        {
            return;
        }

        Emotions[Faces.DeadEyes].SetActive(deadEyes);
        Emotions[Faces.Walking].SetActive(walking);
        Emotions[Faces.Attacking].SetActive(attacking);
        Emotions[Faces.DeadMouth].SetActive(deadMouth);
        Emotions[Faces.LivingEyes].SetActive(livingEyes);
    }
}
