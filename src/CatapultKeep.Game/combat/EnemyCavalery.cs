using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>A mounted enemy: spawned standing and searching every second like <see cref="Enemy"/>, dying as a ragdoll like <see cref="Cavalery"/>.</summary>
public class EnemyCavalery : Unit
{
    public Animator? _animator2;

    public Rigidbody? pelvis;

    public Rigidbody? horsePelvis;

    protected override void Start()
    {
        base.Start();
        Ragdoll.SetAnimatorSpeeds(_animator, _animator2, speed);
        var main = MainPoint.Instance;
        if (Exists(main))
        {
            mainTargetAttack = main.SceneObject;
        }

        WakeUp();
        StartNearEnemiesCheck();
    }

    protected override IEnumerator<Wait> Landing(Collider other)
    {
        yield break;
    }

    protected override IEnumerator<Wait> StandUp()
    {
        yield break;
    }

    public override void WakeUp()
    {
        if (Exists(_animator2) && !_animator2.Enabled)
        {
            _animator2.Enabled = true;
        }

        base.WakeUp();
    }

    /// <summary>Death as a ragdoll, the root moving to "Dead" so that searches and the living pass it by.</summary>
    public override void Die(SceneObject? damagePos)
    {
        if (currentHealth > 0 || isDie)
        {
            return;
        }

        Death();
        DethEffect();
        StopAllTasks();
        if (CompareTag(GameTags.Enemy))
        {
            Actions.RaiseEnemyDie();
        }

        SceneObject.Layer = GameLayers.Of(Engine, GameLayers.Dead);
        PutChildrenOn(GameLayers.IgnorBoth);
        Tag = GameTags.Untagged;
        isDie = true;
        Actions.RaiseMinusTarget(SceneObject);
        DisableMotion();
        ReleaseAllBodies();
        Ragdoll.PushAway(pelvis, horsePelvis, damagePos);
        StopHearingDeaths();
        Enabled = false;
    }

    protected override void DisableMotion()
    {
        base.DisableMotion();
        if (Exists(_animator2))
        {
            _animator2.Enabled = false;
        }
    }
}
