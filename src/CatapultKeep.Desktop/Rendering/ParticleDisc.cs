using System.Numerics;
using CatapultKeep.Platform;
using Mesh = CatapultKeep.Platform.Mesh;

namespace CatapultKeep.Desktop;

/// <summary>
/// What a particle is drawn as: a flat disc turned to the camera, a core and a fainter halo
/// round it (two sub-meshes, so the halo can be drawn more see-through and the edge is soft), with
/// the normals of a ball's front half, so light and the per-vertex shading make it read as
/// round. Thirty triangles: a burst of a hundred costs less than a tenth of one figure's body.
/// </summary>
internal static class ParticleDisc
{
    /// <summary>How much of the core's opacity the halo keeps.</summary>
    public const float HaloOpacity = 0.35f;

    private const int Segments = 10;
    private const float CoreRadius = 0.36f;
    private const float OuterRadius = 0.6f;

    private static readonly Lazy<Mesh> s_mesh = new(Build);

    /// <summary>The disc in the XY plane, facing local -Z (the camera, once turned by <see cref="Facing"/>); sub-mesh 0 the core, 1 the halo.</summary>
    public static Mesh Mesh => s_mesh.Value;

    /// <summary>
    /// The model matrix of a puff <paramref name="size"/> across at <paramref name="position"/>,
    /// in the plane of the camera (<paramref name="right"/>, <paramref name="up"/>, looking along
    /// <paramref name="forward"/>). The axes keep the camera's handedness, so the disc's
    /// triangles wind as every other mesh's do and survive the culling.
    /// </summary>
    public static Matrix4x4 Facing(Vector3 position, float size, Vector3 right, Vector3 up, Vector3 forward) =>
        Rows(right * size, up * size, forward * size, position);

    /// <summary>
    /// The model matrix of a streak: a puff drawn out across the screen along
    /// <paramref name="velocity"/>, <paramref name="size"/> wide and as long again as the way it
    /// travels in <paramref name="seconds"/>. Moving straight at the camera (or not at all) it is a puff.
    /// </summary>
    public static Matrix4x4 Streak(Vector3 position, Vector3 velocity, float size, float seconds, Vector3 right, Vector3 up, Vector3 forward)
    {
        var across = velocity - (Vector3.Dot(velocity, forward) * forward);
        float length = across.Length();
        if (length * seconds < size * 0.05f)
        {
            return Facing(position, size, right, up, forward);
        }

        var along = across / length;
        // The side axis completes a basis of the camera's handedness: along x forward, as right = up x forward.
        var side = Vector3.Cross(along, forward);
        return Rows(side * size, along * (size + (length * seconds)), forward * size, position);
    }

    private static Matrix4x4 Rows(Vector3 x, Vector3 y, Vector3 z, Vector3 position) => new(
        x.X, x.Y, x.Z, 0f,
        y.X, y.Y, y.Z, 0f,
        z.X, z.Y, z.Z, 0f,
        position.X, position.Y, position.Z, 1f);

    private static Mesh Build()
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var normals = new List<Vector3> { -Vector3.UnitZ };
        for (int ring = 0; ring < 2; ring++)
        {
            float r = ring == 0 ? CoreRadius : OuterRadius;
            for (int j = 0; j < Segments; j++)
            {
                float a = j * MathF.Tau / Segments;
                var flat = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                vertices.Add(flat * r);
                // A ball's surface under this point of the disc, seen from the front: facing the
                // camera in the middle, turned out sideways at the rim.
                float k = r / OuterRadius;
                normals.Add(Vector3.Normalize((flat * k) - (Vector3.UnitZ * MathF.Sqrt(MathF.Max(0.05f, 1f - (k * k))))));
            }
        }

        var core = new List<int>();
        var halo = new List<int>();
        for (int j = 0; j < Segments; j++)
        {
            int a = 1 + j;
            int b = 1 + ((j + 1) % Segments);
            Face(core, vertices, 0, a, b);
            Face(halo, vertices, a, a + Segments, b + Segments);
            Face(halo, vertices, a, b + Segments, b);
        }

        return Mesh.Create("Particle Disc", [.. vertices], [.. core, .. halo], [.. normals], [new SubMesh(0, core.Count), new SubMesh(core.Count, halo.Count)]);
    }

    /// <summary>A triangle wound so it faces -Z, the way the engine's own meshes wind toward their normals.</summary>
    private static void Face(List<int> indices, List<Vector3> vertices, int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.Z > 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
