using System.Diagnostics.CodeAnalysis;

namespace CatapultKeep.Platform;

/// <summary>
/// Base of everything that lives in a scene (objects and components). A destroyed entity compares
/// equal to null through <c>==</c>, <c>!=</c> and the bool conversion, so game code can test
/// "is it still there" with one test whatever way the entity went away. Use only these tests on
/// scene references: <c>is null</c>, <c>?.</c> and <c>??</c> see a destroyed entity as present.
/// </summary>
public abstract class SceneEntity
{
    private static int s_fallbackIds;

    /// <summary>Gives the new entity the next identity of the current engine.</summary>
    protected SceneEntity()
    {
        var engine = Engine.Current;
        InstanceId = engine is not null ? engine.NextInstanceId() : Interlocked.Increment(ref s_fallbackIds) + 1_000_000_000;
    }

    /// <summary>
    /// An integer identity, unique in one engine and the same from one run to the next as long as
    /// the scene is built in the same order (identities are counted per engine, in creation order).
    /// </summary>
    public int InstanceId { get; internal set; }

    /// <summary>False once the entity has been destroyed (at the end of the frame of the request).</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>True when the reference is set and the entity has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] SceneEntity? entity) => entity is not null && !entity.IsDestroyed;

    /// <summary>True while the entity is set and not destroyed, as <see cref="Exists"/>; the compiler learns nothing from it, so prefer <see cref="Exists"/>.</summary>
    public static implicit operator bool(SceneEntity? entity) => Exists(entity);

    /// <summary>Equal when both are the same entity or both are gone (null or destroyed).</summary>
    public static bool operator ==(SceneEntity? left, SceneEntity? right)
    {
        bool leftGone = !Exists(left);
        bool rightGone = !Exists(right);
        if (leftGone || rightGone)
        {
            // A destroyed entity equals null; two references to the same destroyed entity stay equal.
            return (leftGone && rightGone && (left is null || right is null)) || ReferenceEquals(left, right);
        }

        return ReferenceEquals(left, right);
    }

    /// <summary>The opposite of <c>==</c>: a destroyed entity is unequal to a live one and equal to null.</summary>
    public static bool operator !=(SceneEntity? left, SceneEntity? right) => !(left == right);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is SceneEntity other ? this == other : obj is null && !IsAlive;

    /// <inheritdoc/>
    public override int GetHashCode() => InstanceId;
}
