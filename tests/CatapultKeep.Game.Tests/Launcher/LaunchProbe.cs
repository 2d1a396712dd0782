using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>
/// Rides on a test's projectile template and reports every copy made of it, so a test counts the
/// copies of a shot however soon they leave the scene (a soldier flying off the ground, a bomb going off).
/// </summary>
internal sealed class LaunchProbe : Component
{
    /// <summary>Shared by the template and its copies (the cloner shares delegates).</summary>
    public Action<SceneObject>? Created;

    protected override void OnCreate() => Created?.Invoke(SceneObject);
}
