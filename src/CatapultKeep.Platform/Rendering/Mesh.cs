using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>The built-in shapes a <see cref="Mesh"/> can be.</summary>
public enum PrimitiveShape
{
    /// <summary>No mesh.</summary>
    None,
    /// <summary>The shape of <see cref="Mesh.Cube"/>.</summary>
    Cube,
    /// <summary>The shape of <see cref="Mesh.Sphere"/>.</summary>
    Sphere,
    /// <summary>The shape of <see cref="Mesh.Cylinder"/>.</summary>
    Cylinder,
    /// <summary>The shape of <see cref="Mesh.Capsule"/>.</summary>
    Capsule,
    /// <summary>The shape of <see cref="Mesh.Cone"/>.</summary>
    Cone,
    /// <summary>The shape of <see cref="Mesh.Plane"/>.</summary>
    Plane,
}

/// <summary>A run of triangle indices drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles for drawing: positions, normals and indices, split into sub-meshes (one per material
/// slot). A triangle (a, b, c) faces the side that <c>cross(b - a, c - a)</c> points to. The
/// built-in shapes are shared, read-only instances; the desktop uploads each mesh once and again
/// only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh> s_cube = new(() => PrimitiveMeshes.BuildCube());
    private static readonly Lazy<Mesh> s_sphere = new(() => PrimitiveMeshes.WithCoarse(PrimitiveMeshes.BuildSphere));
    private static readonly Lazy<Mesh> s_cylinder = new(() => PrimitiveMeshes.WithCoarse(PrimitiveMeshes.BuildCylinder));
    private static readonly Lazy<Mesh> s_capsule = new(() => PrimitiveMeshes.WithCoarse(PrimitiveMeshes.BuildCapsule));
    private static readonly Lazy<Mesh> s_cone = new(() => PrimitiveMeshes.WithCoarse(PrimitiveMeshes.BuildCone));
    private static readonly Lazy<Mesh> s_plane = new(() => PrimitiveMeshes.BuildPlane());

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _indices = [];
    private SubMesh[] _subMeshes = [];

    private Mesh(string name, PrimitiveShape shape)
    {
        Name = name;
        Shape = shape;
    }

    /// <summary>A cube of side 1 centred on the origin.</summary>
    public static Mesh Cube => s_cube.Value;

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere => s_sphere.Value;

    /// <summary>A cylinder of diameter 1 and height 2 along Y, centred on the origin.</summary>
    public static Mesh Cylinder => s_cylinder.Value;

    /// <summary>A capsule of diameter 1 and total height 2 along Y, centred on the origin.</summary>
    public static Mesh Capsule => s_capsule.Value;

    /// <summary>A cone of base diameter 1 and height 1 along Y, centred on the origin, apex up.</summary>
    public static Mesh Cone => s_cone.Value;

    /// <summary>A 1 x 1 square in the XZ plane at y = 0, facing up.</summary>
    public static Mesh Plane => s_plane.Value;

    /// <summary>The mesh's name, for logs and tests.</summary>
    public string Name { get; set; }

    /// <summary>The built-in shape this is, or <see cref="PrimitiveShape.None"/> for a built mesh.</summary>
    public PrimitiveShape Shape { get; }

    /// <summary>Built-in shapes are shared by everything and cannot be changed.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Raised on every change of the data, so drawing knows to upload it again.</summary>
    public int Version { get; private set; }

    /// <summary>The vertex positions, in the mesh's own space.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>The vertex normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>The triangles' vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>The number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>The number of sub-meshes (one per material slot).</summary>
    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Sub-mesh <paramref name="index"/>: its range of indices.</summary>
    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>A coarser version drawn instead when the mesh covers only a few pixels (built-in round shapes have one, which has a coarser one again).</summary>
    public Mesh? LowDetail { get; private set; }

    /// <summary>Below this size on screen (pixels across its bounds), a mesh is drawn with its <see cref="LowDetail"/> version.</summary>
    public const float LowDetailPixels = 48f;

    /// <summary>Below this size on screen, or this roundness (<see cref="RoundPixels"/>), the coarse version gives way to its own coarser one.</summary>
    public const float DistantDetailPixels = 32f;

    /// <summary>Below this size on screen, or this roundness, the distant version gives way to its own coarser one again.</summary>
    public const float FarDetailPixels = 10f;

    /// <summary>Below this size on screen a copy is left out: it would colour a pixel or two (an eye of a far figure).</summary>
    public const float HiddenPixels = 2f;

    // A sphere's bounds diagonal over its width (the square root of 3): how ScreenPixels measures a sphere.
    private const float SphereDiagonalOverWidth = 1.7320508f;

    /// <summary>
    /// About how many pixels across this mesh's bounds measure on screen when drawn with
    /// <paramref name="model"/>, seen from <paramref name="eye"/> by a camera with
    /// <paramref name="focalPixels"/> pixels per unit at one unit away (the largest axis scale counts).
    /// </summary>
    public float ScreenPixels(in Matrix4x4 model, Vector3 eye, float focalPixels)
    {
        float scale = MathF.Sqrt(MathF.Max(
            (model.M11 * model.M11) + (model.M12 * model.M12) + (model.M13 * model.M13),
            MathF.Max((model.M21 * model.M21) + (model.M22 * model.M22) + (model.M23 * model.M23), (model.M31 * model.M31) + (model.M32 * model.M32) + (model.M33 * model.M33))));
        float size = (BoundsMax - BoundsMin).Length() * scale;
        float distance = MathF.Max(0.01f, Vector3.Distance(model.Translation, eye));
        return size * focalPixels / distance;
    }

    /// <summary>
    /// About how many pixels a copy's roundness spans on screen, the measure that picks its
    /// level of detail (<see cref="ForScreenSize(float, float)"/>). The sides of a round shape
    /// show across its round section, not along its length: an arm or a leg (a capsule
    /// stretched along Y) is as long on screen as a head but a third as wide, and needs no more
    /// sides than a head that wide. Measured so that a sphere comes out at its
    /// <see cref="ScreenPixels"/>: a capsule, cylinder or cone as wide as a sphere gets the
    /// sphere's level. Shapes without a round section measure their <see cref="ScreenPixels"/>.
    /// </summary>
    public float RoundPixels(in Matrix4x4 model, Vector3 eye, float focalPixels)
    {
        if (Shape is not (PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone))
        {
            return ScreenPixels(model, eye, focalPixels);
        }

        // The round section lies across the shape's X and Z axes, its length along Y.
        float across = MathF.Sqrt(MathF.Max(
            (model.M11 * model.M11) + (model.M12 * model.M12) + (model.M13 * model.M13),
            (model.M31 * model.M31) + (model.M32 * model.M32) + (model.M33 * model.M33)));
        float width = (BoundsMax.X - BoundsMin.X) * across * SphereDiagonalOverWidth;
        float distance = MathF.Max(0.01f, Vector3.Distance(model.Translation, eye));
        return width * focalPixels / distance;
    }

    /// <summary>The version of this mesh to draw when it measures <paramref name="pixels"/> across on screen, or null when too small to draw at all.</summary>
    public Mesh? ForScreenSize(float pixels) => ForScreenSize(pixels, pixels);

    /// <summary>
    /// The version of this mesh to draw when it measures <paramref name="pixels"/> across on
    /// screen (<see cref="ScreenPixels"/>: too small to see is left out, null) and its roundness
    /// spans <paramref name="roundPixels"/> (<see cref="RoundPixels"/>: picks the level of detail).
    /// </summary>
    public Mesh? ForScreenSize(float pixels, float roundPixels)
    {
        if (pixels < HiddenPixels)
        {
            return null;
        }

        if (pixels >= LowDetailPixels || LowDetail is not { } coarse)
        {
            return this;
        }

        // A copy drawn at full detail stays as it was; the coarser levels go by its roundness.
        pixels = MathF.Min(pixels, roundPixels);

        if (pixels >= DistantDetailPixels || coarse.LowDetail is not { } distant)
        {
            return coarse;
        }

        return pixels < FarDetailPixels && distant.LowDetail is { } far ? far : distant;
    }

    internal void AttachLowDetail(Mesh coarse) => LowDetail = coarse;

    /// <summary>Smallest corner of the box around every vertex.</summary>
    public Vector3 BoundsMin { get; private set; }

    /// <summary>Largest corner of the box around every vertex.</summary>
    public Vector3 BoundsMax { get; private set; }

    /// <summary>The shared mesh of a primitive shape.</summary>
    public static Mesh FromShape(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Plane => Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a built-in shape."),
    };

    /// <summary>
    /// A mesh from vertex and index arrays (three indices a triangle). Without normals, smooth
    /// normals are worked out from the triangles. Without sub-mesh ranges, all triangles form one.
    /// </summary>
    public static Mesh Create(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, SubMesh[]? subMeshes = null)
    {
        var mesh = new Mesh(name, PrimitiveShape.None);
        mesh.SetData(vertices, indices, normals, subMeshes);
        return mesh;
    }

    internal static Mesh CreateBuiltIn(string name, PrimitiveShape shape, Vector3[] vertices, int[] indices, Vector3[] normals)
    {
        var mesh = new Mesh(name, shape);
        mesh.SetData(vertices, indices, normals, null);
        mesh.IsReadOnly = true;
        return mesh;
    }

    /// <summary>Replaces the mesh data (see <see cref="Create"/>).</summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"The built-in mesh '{Name}' is shared and cannot be changed; build a mesh of your own.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.", nameof(indices));
        }

        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {index} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }

        if (normals is not null && normals.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        }

        subMeshes ??= [new SubMesh(0, indices.Length)];
        foreach (var sub in subMeshes)
        {
            if (sub.IndexStart < 0 || sub.IndexCount < 0 || sub.IndexStart + sub.IndexCount > indices.Length || sub.IndexStart % 3 != 0 || sub.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': sub-mesh {sub} does not cover whole triangles within the indices.", nameof(subMeshes));
            }
        }

        _vertices = [.. vertices];
        _indices = [.. indices];
        _normals = normals is null ? ComputeSmoothNormals(_vertices, _indices) : [.. normals];
        _subMeshes = [.. subMeshes];
        ComputeBounds();
        Version++;
    }

    private void ComputeBounds()
    {
        if (_vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    private static Vector3[] ComputeSmoothNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i];
            int b = indices[i + 1];
            int c = indices[i + 2];
            // The unnormalised cross product weights each face by its area.
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }

        return normals;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
