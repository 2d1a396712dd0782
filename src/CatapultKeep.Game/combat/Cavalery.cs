using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The player's mounted soldier: lands at once, drives two animators and dies as a ragdoll of rider and horse.</summary>
public class Cavalery : Unit
{
    public Animator? _animator2;

    public Rigidbody? pelvis;

    public Rigidbody? horsePelvis;
}
