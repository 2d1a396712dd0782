using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The player's mounted soldier: lands at once, drives two animators and dies as a ragdoll of rider and horse.</summary>
public class Cavalery : Unit
{
    public Animator? _animator2;

    public Rigidbody? pelvis;

    public Rigidbody? horsePelvis;

    protected override void Start()
    {
        base.Start();
        Ragdoll.SetAnimatorSpeeds(_animator, _animator2, speed);
    }

    /// <summary>A rider stops where it first touches the ground, however fast: upright, same heading, box solid.</summary>
    protected override IEnumerator<Wait> Landing(Collider other)
    {
        if (!Exists(other) || other.SceneObject.Tag != GameTags.Ground)
        {
            yield break;
        }

        if (Exists(_rigidbody))
        {
            _rigidbody.IsKinematic = true;
        }

        SceneObject.LocalEulerAngles = new Vector3(0f, SceneObject.LocalEulerAngles.Y, 0f);
        var box = GetComponent<BoxCollider>();
        if (Exists(box))
        {
            box.IsTrigger = false;
        }

        StartTask(nameof(StandUp), StandUp());
    }

    /// <summary>Settles onto the ground over a second, waking after the first 0.2 s of it.</summary>
    protected override IEnumerator<Wait> StandUp()
    {
        FindGround();
        CombatTweens.MoveY(SceneObject, point - 0.05f, 1f, linear: false);
        yield return Wait.ForSeconds(0.2f);
        PutChildrenOn(GameLayers.BodyParts);
        WakeUp();
    }

    public override void WakeUp()
    {
        if (Exists(_animator2) && !_animator2.Enabled)
        {
            _animator2.Enabled = true;
        }

        base.WakeUp();
    }

    /// <summary>Death as a ragdoll: no last lift, the root keeps its layer, rider and horse are pushed away from the blow.</summary>
    public override void Die(SceneObject? damagePos)
    {
        if (currentHealth > 0 || isDie)
        {
            return;
        }

        StopAllTasks();
        if (CompareTag(GameTags.Enemy))
        {
            Actions.RaiseEnemyDie();
        }

        Death();
        DethEffect();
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
