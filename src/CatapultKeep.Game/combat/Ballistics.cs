using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// An archer's bow: at the blow it shoots one arrow at a fixed elevation, with the speed that
/// the ballistic formula says carries it from the archer to the target.
/// </summary>
public sealed class Ballistics : Component
{
    /// <summary>Where arrows start (a child of the archer); they fly along its forward vector.</summary>
    public SceneObject? SpawnTransform;

    private Arrow? _arrow;

    // Arrows are recycled: the one shot last is ours only while it keeps the identity it was shot with.
    private int _arrowId;

    private Rigidbody? _rigidbody;

    /// <summary>
    /// Spare arrows to have ready for each bow in a battle: an arrow lives six seconds and a bow
    /// shoots about one a second, so a growing battle makes no new arrows in play.
    /// </summary>
    public const int ArrowsInReserve = 6;

    /// <summary>Makes the spare arrows for <paramref name="bows"/> archers made from <paramref name="archerTemplate"/> now (nothing for a template without a bow).</summary>
    public static void ReserveArrows(Engine engine, SceneObject archerTemplate, int bows)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(archerTemplate);
        var bow = archerTemplate.GetComponent<Ballistics>();
        if (Exists(bow) && Exists(bow.Bullet) && bows > 0)
        {
            engine.Scene.AddSpares(bow.Bullet, bows * ArrowsInReserve);
        }
    }

    /// <summary>Launch elevation above the horizontal, in degrees.</summary>
    public float AngleInDegrees;

    /// <summary>The vertical pull of gravity when the bow was made (negative).</summary>
    public float g = Engine.Current?.FindSystem<PhysicsWorld>()?.Gravity.Y ?? -9.81f;

    /// <summary>The arrow template: an <see cref="Arrow"/>, a rigid body and a capsule trigger.</summary>
    public SceneObject? Bullet;

    /// <summary>The arrow made by the last shot, if it was launched (for tests and diagnostics).</summary>
    internal Arrow? LastArrow => Exists(_arrow) && _arrow.InstanceId == _arrowId && Exists(_rigidbody) ? _arrow : null;

    /// <summary>
    /// The launch speed for a target <paramref name="x"/> away along the ground and
    /// <paramref name="dy"/> higher, at <paramref name="theta"/> radians, under gravity
    /// <paramref name="gravity"/>: √|x²·g / (2·cos²θ·(dy − x·tanθ))|. A target on the line of the
    /// launch itself (dy = x·tanθ) has no finite speed: the result is then not finite.
    /// </summary>
    public static float LaunchSpeed(float x, float dy, float theta, float gravity)
    {
        float cos = MathF.Cos(theta);
        return MathF.Sqrt(MathF.Abs(x * x * gravity / (2f * cos * cos * (dy - (x * MathF.Tan(theta))))));
    }

    protected override void Update()
    {
        if (Exists(SpawnTransform))
        {
            SpawnTransform.LocalEulerAngles = new Vector3(-AngleInDegrees, 0f, 0f);
        }
    }

    /// <summary>
    /// Shoots one arrow at <paramref name="target"/> that deals <paramref name="damage"/> on
    /// behalf of <paramref name="arrowFrom"/>. Distances are measured from the archer, not from
    /// the spawn point. No arrow is made for a missing target, nor for one on the line of the
    /// launch, which no finite speed reaches.
    /// </summary>
    public void Shot(SceneObject? target, int damage, SceneObject? arrowFrom)
    {
        if (!Exists(target) || !Exists(SpawnTransform) || !Exists(Bullet))
        {
            return;
        }

        var to = target.Position;
        var from = SceneObject.Position;
        float x = new Vector2(to.X - from.X, to.Z - from.Z).Length();
        float dy = to.Y - from.Y;
        float theta = AngleInDegrees * 3.1415927f / 180f;
        float v = LaunchSpeed(x, dy, theta, g);
        if (!float.IsFinite(v))
        {
            return;
        }

        var level = Level.Instance;
        var copy = Instantiate(Bullet!, SpawnTransform.Position, SpawnTransform.Rotation, Exists(level) ? level.SceneObject : null);
        _arrow = null;
        _rigidbody = null;
        _arrow = copy.GetComponent<Arrow>();
        _rigidbody = copy.GetComponent<Rigidbody>();
        if (!Exists(_arrow) || !Exists(_rigidbody))
        {
            return;
        }

        _arrowId = _arrow.InstanceId;

        _arrow.SetDamage(damage, arrowFrom);
        _rigidbody.Velocity = SpawnTransform.Forward * v;
    }
}
