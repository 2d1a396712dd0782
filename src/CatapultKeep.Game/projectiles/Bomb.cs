using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>A bomb: two seconds after it is made it explodes, hurting and throwing every enemy within its blast distance.</summary>
public sealed class Bomb : Stone
{
    /// <summary>How long the fuse burns.</summary>
    public const float Fuse = 2f;

    private Unit? unit;

    /// <summary>Blast distance: enemies within it are hit.</summary>
    public float Distance;

    /// <summary>The explosion effect template.</summary>
    public SceneObject? particles;

    private Rigidbody? rigidbodyOfUnit;

    protected override void Start() => StartTask(nameof(Explode), Fuses.Steps);

    protected override void MakeRoutines()
    {
        base.MakeRoutines();
        _ = Fuses.Steps;
    }

    /// <summary>A bomb does nothing when it touches things.</summary>
    protected internal override void OnHit(in Collision collision)
    {
    }

    /// <summary>The fuse: one routine object for every bomb (an iterator would be a new object at every shot).</summary>
    private sealed class Fuses : StepRoutine
    {
        public static readonly Fuses Steps = new();

        protected override bool Step(Component owner, int step, out Wait wait)
        {
            wait = Wait.ForSeconds(Fuse);
            if (step == 0)
            {
                return true;
            }

            ((Bomb)owner).Explode();
            return false;
        }
    }

    /// <summary>
    /// After the fuse, wherever the bomb is: every enemy among the level's children within
    /// <see cref="Distance"/> is hurt and thrown, the effect is left under the level, and the bomb goes.
    /// </summary>
    private void Explode()
    {
        var here = SceneObject.Position;
        var level = Level.Instance;
        var levelObject = Exists(level) ? level.SceneObject : null;
        if (Exists(levelObject))
        {
            var children = levelObject.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                unit = null;
                unit = child.GetComponent<Unit>();
                if (!Exists(unit) || child.Tag != GameTags.Enemy || Vector3.Distance(here, child.Position) > Distance)
                {
                    continue;
                }

                unit.GetDamage(SceneObject, damage);
                rigidbodyOfUnit = child.GetComponent<Rigidbody>();
                if (Exists(rigidbodyOfUnit))
                {
                    rigidbodyOfUnit.IsKinematic = false;
                    rigidbodyOfUnit.AddExplosionForce(500f, here + new Vector3(0f, 3f, 0f), 200f, 0f, ForceMode.Impulse);
                }
            }
        }

        if (Exists(particles))
        {
            Instantiate(particles!, here, particles.Rotation, levelObject);
        }

        Destroy(SceneObject);
    }
}
