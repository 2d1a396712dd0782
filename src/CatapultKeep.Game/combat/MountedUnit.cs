using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// What the two mounted kinds share: a second animator for the mount, the rider's and the
/// mount's pelvis bodies, and a death as a ragdoll that throws rider and horse apart.
/// </summary>
public abstract class MountedUnit : Unit
{
    public Animator? _animator2;

    public Rigidbody? pelvis;

    public Rigidbody? horsePelvis;

    protected override bool MarkedDeadBeforeTelling => true;

    protected override bool HearsPicksWhenDead => true;

    /// <summary>The rider's animator plays at a third of the unit's speed, the mount's at half.</summary>
    protected override void Start()
    {
        base.Start();
        if (Exists(_animator))
        {
            _animator.Speed = speed / 3f;
        }

        if (Exists(_animator2))
        {
            _animator2.Speed = speed * 0.5f;
        }
    }

    public override void WakeUp()
    {
        if (Exists(_animator2) && !_animator2.Enabled)
        {
            _animator2.Enabled = true;
        }

        base.WakeUp();
    }

    protected override void DisableMotion()
    {
        base.DisableMotion();
        if (Exists(_animator2))
        {
            _animator2.Enabled = false;
        }
    }

    /// <summary>
    /// No last lift: every body of the unit turns dynamic at once, and both pelvis bodies are
    /// pushed, in their own axes, by five times the damage source's world x and z (taken now); a
    /// source already gone pushes nothing.
    /// </summary>
    protected override void Fall(SceneObject? damagePos)
    {
        ReleaseAllBodies();
        if (!Exists(damagePos))
        {
            return;
        }

        var from = damagePos.Position;
        var push = new Vector3(from.X * 5f, 0f, from.Z * 5f);
        if (Exists(pelvis))
        {
            pelvis.AddRelativeForce(push, ForceMode.Impulse);
        }

        if (Exists(horsePelvis))
        {
            horsePelvis.AddRelativeForce(push, ForceMode.Impulse);
        }
    }
}
