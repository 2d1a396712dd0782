using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>A bomb: two seconds after it is made it explodes, hurting and throwing every enemy within its blast distance.</summary>
public sealed class Bomb : Stone
{
    /// <summary>Blast distance: enemies within it are hit.</summary>
    public float Distance;

    /// <summary>The explosion effect template.</summary>
    public SceneObject? particles;
}
