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
}
