using System.Numerics;
using Mesh = CatapultKeep.Platform.Mesh;

namespace CatapultKeep.Desktop;

/// <summary>
/// The camera's view volume as six planes taken from its view-projection matrix (row-vector
/// convention, depth from -w to w), for leaving out copies wholly outside the picture before
/// anything is spent on them.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;
    private readonly bool _set;

    public Frustum(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalized(w + x);
        _right = Normalized(w - x);
        _bottom = Normalized(w + y);
        _top = Normalized(w - y);
        _near = Normalized(w + z);
        _far = Normalized(w - z);
        _set = true;
    }

    /// <summary>Whether a sphere may show (true when it touches the volume, or when no camera was given).</summary>
    public bool Sees(Vector3 center, float radius)
    {
        if (!_set)
        {
            return true;
        }

        var p = new Vector4(center, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>Whether a copy of <paramref name="mesh"/> placed by <paramref name="model"/> may show: its bounds' sphere against the planes.</summary>
    public bool Sees(Mesh mesh, in Matrix4x4 model)
    {
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var center = Vector3.Transform(mesh.BoundsMin + half, model);
        float scale = MathF.Sqrt(MathF.Max(
            (model.M11 * model.M11) + (model.M12 * model.M12) + (model.M13 * model.M13),
            MathF.Max((model.M21 * model.M21) + (model.M22 * model.M22) + (model.M23 * model.M23), (model.M31 * model.M31) + (model.M32 * model.M32) + (model.M33 * model.M33))));
        return Sees(center, half.Length() * scale);
    }

    private static Vector4 Normalized(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-20f ? plane / length : plane;
    }
}
