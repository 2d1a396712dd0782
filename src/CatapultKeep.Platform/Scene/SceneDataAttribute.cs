namespace CatapultKeep.Platform;

/// <summary>
/// Marks a plain data class or struct held by components (a wave, a projectile entry) as copied
/// by value when its component is cloned, with the scene references inside it remapped like the
/// component's own fields.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class SceneDataAttribute : Attribute
{
}
