using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// A parent's way from the world into its own space, worked out once while its pose stands. A
/// level's units, all under the level, are placed and turned in world terms every frame, and each
/// world set would invert the parent's matrix and read its pose again. The results are those of
/// <see cref="SceneObject.Position"/>'s and <see cref="SceneObject.Rotation"/>'s setters, to the bit.
/// </summary>
internal struct ParentFrame
{
    private SceneObject? _parent;
    private long _stamp;
    private Matrix4x4 _toLocal;
    private Quaternion _rotation;
    private Quaternion _turnBack;

    /// <summary>The parent's world rotation, as <see cref="SceneObject.Rotation"/> reads it.</summary>
    public readonly Quaternion ParentRotation => _rotation;

    /// <summary>Makes the frame <paramref name="parent"/>'s as it stands now; cheap when it already is.</summary>
    public void Use(SceneObject parent)
    {
        long stamp = parent.WorldPoseVersion;
        if (ReferenceEquals(parent, _parent) && stamp == _stamp)
        {
            return;
        }

        parent.GetWorldPose(out var matrix, out _rotation);
        _toLocal = Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
        _turnBack = Quaternion.Inverse(_rotation);
        _parent = parent;
        _stamp = stamp;
    }

    /// <summary>Lets go of the parent (a level that is gone must not stay reachable from here).</summary>
    public void Forget() => _parent = null;

    /// <summary>Puts <paramref name="o"/>, a child of the frame's parent, at a world position.</summary>
    public readonly void SetPosition(SceneObject o, Vector3 position) => o.LocalPosition = Vector3.Transform(position, _toLocal);

    /// <summary>Turns <paramref name="o"/>, a child of the frame's parent, to a world rotation.</summary>
    public readonly void SetRotation(SceneObject o, Quaternion rotation) => o.LocalRotation = _turnBack * rotation;
}
