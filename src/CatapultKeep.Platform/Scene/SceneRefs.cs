namespace CatapultKeep.Platform;

/// <summary>Small helpers for liveness tests that read better than the operators in some places.</summary>
public static class SceneRefs
{
    /// <summary>The reference when it is alive, otherwise null (a safe stand-in for <c>?.</c>).</summary>
    public static T? OrNull<T>(this T? entity) where T : SceneEntity => SceneEntity.Exists(entity) ? entity : null;

    /// <summary>True when the reference is unset or destroyed.</summary>
    public static bool IsMissing(this SceneEntity? entity) => !SceneEntity.Exists(entity);
}
