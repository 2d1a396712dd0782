using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Starts tweens on the engine that owns the target (or the current engine), e.g.
/// <c>Tween.Float(this, () => Progress, v => Progress = v, 1f, 3f).SetEase(Ease.Linear).OnComplete(OrderToFire)</c>.
/// See <see cref="Tweens"/> for when tweens run and how they end.
/// </summary>
public static class Tween
{
    /// <inheritdoc cref="Tweens.Float"/>
    public static TweenHandle Float(SceneEntity? owner, Func<float> getter, Action<float> setter, float to, float duration) =>
        SystemFor(owner).Float(owner, getter, setter, to, duration);

    /// <inheritdoc cref="Tweens.MoveY"/>
    public static TweenHandle MoveY(SceneObject target, float toY, float duration) => SystemFor(target).MoveY(target, toY, duration);

    /// <inheritdoc cref="Tweens.Scale"/>
    public static TweenHandle Scale(SceneObject target, float to, float duration) => SystemFor(target).Scale(target, to, duration);

    /// <inheritdoc cref="Tweens.LookAt"/>
    public static TweenHandle LookAt(SceneObject target, Vector3 point, float duration, Vector3? up = null) =>
        SystemFor(target).LookAt(target, point, duration, up);

    private static Tweens SystemFor(SceneEntity? entity)
    {
        var engine = entity switch
        {
            SceneObject { Scene: { } scene } => scene.Engine,
            Component { SceneObject.Scene: { } scene } => scene.Engine,
            _ => Engine.Current,
        };
        return (engine ?? throw new InvalidOperationException("No engine is running to play the tween.")).GetSystem<Tweens>();
    }
}
