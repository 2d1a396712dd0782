using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>What the two mounted kinds share: their two animators' speeds and the push that throws rider and horse apart at death.</summary>
internal static class Ragdoll
{
    /// <summary>The rider's animator plays at a third of the unit's speed, the mount's at half.</summary>
    public static void SetAnimatorSpeeds(Animator? rider, Animator? mount, float speed)
    {
        if (SceneEntity.Exists(rider))
        {
            rider.Speed = speed / 3f;
        }

        if (SceneEntity.Exists(mount))
        {
            mount.Speed = speed * 0.5f;
        }
    }

    /// <summary>
    /// Pushes both pelvis bodies, in their own axes, by five times the damage source's world x
    /// and z (taken now); a source already gone pushes nothing.
    /// </summary>
    public static void PushAway(Rigidbody? pelvis, Rigidbody? horsePelvis, SceneObject? damagePos)
    {
        if (!SceneEntity.Exists(damagePos))
        {
            return;
        }

        var from = damagePos.Position;
        var push = new Vector3(from.X * 5f, 0f, from.Z * 5f);
        if (SceneEntity.Exists(pelvis))
        {
            pelvis.AddRelativeForce(push, ForceMode.Impulse);
        }

        if (SceneEntity.Exists(horsePelvis))
        {
            horsePelvis.AddRelativeForce(push, ForceMode.Impulse);
        }
    }
}
