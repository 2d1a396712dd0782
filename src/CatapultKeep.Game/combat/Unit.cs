using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Every fighting figure of a level: the player's soldiers and the enemies. It chooses a target,
/// walks to it, attacks within the reach of its class, turns on close attackers, drops dead
/// targets, takes damage, lands and stands up after a launch, and dies.
/// </summary>
public class Unit : States
{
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

    public List<SceneObject> Emotions = [];

    public ClassAttack typeATK;

    /// <summary>The base reach of each attack class.</summary>
    public Dictionary<ClassAttack, float> BaseClasses = new()
    {
        [ClassAttack.Mili] = 4f,
        [ClassAttack.Middle] = 4.5f,
        [ClassAttack.Range] = 10f,
    };
}
