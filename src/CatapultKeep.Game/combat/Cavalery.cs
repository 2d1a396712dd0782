using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The player's mounted soldier: lands at once, drives two animators and dies as a ragdoll of rider and horse, its root keeping its layer.</summary>
public class Cavalery : MountedUnit
{
    protected override DeathOpening Opening => DeathOpening.StopCountFaces;

    /// <summary>Death leaves the root on its layer: only the body parts move to "IgnorBoth".</summary>
    protected override bool RootLayerDies => false;

    /// <summary>A rider stops where it first touches the ground, however fast: upright, same heading, box solid.</summary>
    protected override bool Landing(int step, out Wait wait)
    {
        wait = default;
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

        StartStandUp();
        return false;
    }

    /// <summary>Settles onto the ground over a second, waking after the first 0.2 s of it.</summary>
    protected override bool StandUp(int step, out Wait wait)
    {
        wait = default;
        if (step == 0)
        {
            FindGround();
            CombatTweens.MoveY(SceneObject, point - 0.05f, 1f, linear: false);
            wait = Wait.ForSeconds(0.2f);
            return true;
        }

        PutChildrenOn(GameLayers.BodyParts);
        WakeUp();
        return false;
    }
}
