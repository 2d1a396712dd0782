using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The aim marker: lies flat on the ground whatever its parent does as the launcher turns and tilts.</summary>
public sealed class Aim : Component
{
    private static readonly Quaternion Flat = Euler.ToQuaternion(-90f, 0f, 0f);

    protected override void Update() => SceneObject.Rotation = Flat;
}
