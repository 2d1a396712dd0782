using System.Numerics;

namespace CatapultKeep.Platform;

internal enum TweenKind
{
    Float,
    MoveY,
    Scale,
    LookAt,
}

/// <summary>One running tween, kept in a pooled array so starting a tween allocates nothing of its own.</summary>
internal struct TweenRecord
{
    public int Generation;
    public bool Alive;
    public bool Started;
    public TweenKind Kind;
    public Ease Ease;
    public float Duration;
    public double Elapsed;

    /// <summary>Set when the tween belongs to an entity: the tween ends quietly once it is destroyed.</summary>
    public bool HasOwner;
    public SceneEntity? Owner;

    /// <summary>The owner's identity when the tween began: a recycled instance comes back with a new one, and its old tweens must not play on it.</summary>
    public int OwnerId;
    public SceneObject? Target;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Action? Completed;

    public float From;
    public float To;
    public Vector3 FromVector;
    public Vector3 Point;
    public Vector3 Up;
    public Quaternion FromRotation;
    public Quaternion ToRotation;

    public void Clear()
    {
        int generation = Generation + 1;
        this = default;
        Generation = generation;
    }
}
