using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>Builds the built-in shapes (see <see cref="Mesh"/> for their sizes).</summary>
internal static class PrimitiveMeshes
{
    // Full detail for shapes seen up close; the coarse versions serve small copies, the distant
    // ones (six sides: still round at a glance) the copies a few pixels across, of which a big
    // battle has thousands and a software renderer pays for every triangle, and the far ones
    // (four sides) the copies under ten pixels: an eye, a hand, the head of a figure far off.
    private const int FineSegments = 20;
    private const int CoarseSegments = 9;
    private const int DistantSegments = 6;
    private const int FarSegments = 4;

    [ThreadStatic]
    private static int t_segments;

    private static int Segments => t_segments > 0 ? t_segments : FineSegments;

    // At least four rows, so the distant sphere keeps a ring on its equator and its full width;
    // the far one is two rows (an eight-sided diamond), which keeps the equator too.
    private static int SphereStacks => Segments <= FarSegments ? 2 : Math.Max(4, Segments * 3 / 5);

    // The distant capsule (arms, legs and bodies far off) ends in a six-sided point: half the triangles.
    private static int CapStacks => Segments <= DistantSegments ? 1 : Math.Max(2, Segments / 4);

    /// <summary>Builds a shape at full detail with its coarse version attached, a distant version attached to that, and a far one to that.</summary>
    public static Mesh WithCoarse(Func<Mesh> build)
    {
        t_segments = FarSegments;
        var far = build();
        t_segments = DistantSegments;
        var distant = build();
        t_segments = CoarseSegments;
        var coarse = build();
        t_segments = FineSegments;
        var fine = build();
        t_segments = 0;
        distant.AttachLowDetail(far);
        coarse.AttachLowDetail(distant);
        fine.AttachLowDetail(coarse);
        return fine;
    }

    public static Mesh BuildCube()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes across the face, so the four corners are n/2 ± u/2 ± v/2.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = b.Count;
            b.Add((n - u - v) * 0.5f, n);
            b.Add((n + u - v) * 0.5f, n);
            b.Add((n + u + v) * 0.5f, n);
            b.Add((n - u + v) * 0.5f, n);
            b.Quad(start, start + 1, start + 2, start + 3);
        }

        return b.Build("Cube", PrimitiveShape.Cube);
    }

    public static Mesh BuildSphere()
    {
        var b = new Builder();
        LatLong(b, SphereStacks, static phi => (0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi)), 0f, MathF.PI, 0f);
        return b.Build("Sphere", PrimitiveShape.Sphere);
    }

    public static Mesh BuildCapsule()
    {
        var b = new Builder();
        // Two hemispheres half a unit above and below the centre; the rows between them make the sides.
        int topEquator = LatLong(b, CapStacks, static phi => (0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi)), 0f, MathF.PI / 2f, 0.5f);
        int bottomEquator = b.Count;
        LatLong(b, CapStacks, static phi => (0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi)), MathF.PI / 2f, MathF.PI, -0.5f);
        for (int j = 0; j < Segments; j++)
        {
            int next = (j + 1) % Segments;
            b.Quad(topEquator + j, topEquator + next, bottomEquator + next, bottomEquator + j);
        }

        return b.Build("Capsule", PrimitiveShape.Capsule);
    }

    public static Mesh BuildCylinder()
    {
        var b = new Builder();
        int side = b.Count;
        for (int j = 0; j < Segments; j++)
        {
            var (x, z) = Around(j);
            var n = new Vector3(x, 0f, z);
            b.Add(new Vector3(x * 0.5f, 1f, z * 0.5f), n);
            b.Add(new Vector3(x * 0.5f, -1f, z * 0.5f), n);
        }

        for (int j = 0; j < Segments; j++)
        {
            int a = side + (j * 2);
            int c = side + (((j + 1) % Segments) * 2);
            b.Quad(a, c, c + 1, a + 1);
        }

        Cap(b, 1f, Vector3.UnitY);
        Cap(b, -1f, -Vector3.UnitY);
        return b.Build("Cylinder", PrimitiveShape.Cylinder);
    }

    public static Mesh BuildCone()
    {
        var b = new Builder();
        const float radius = 0.5f;
        const float height = 1f;
        // A cone's side normal leans up by radius / height. The rim's vertices are shared by the
        // sides that meet there; the apex has one vertex per side, with that side's middle normal.
        int rim = b.Count;
        for (int j = 0; j < Segments; j++)
        {
            var (x, z) = Around(j);
            b.Add(new Vector3(x * radius, -0.5f, z * radius), Vector3.Normalize(new Vector3(x * height, radius, z * height)));
        }

        for (int j = 0; j < Segments; j++)
        {
            var (xm, zm) = Around(j + 0.5f);
            int apex = b.Count;
            b.Add(new Vector3(0f, 0.5f, 0f), Vector3.Normalize(new Vector3(xm * height, radius, zm * height)));
            b.Triangle(rim + j, rim + ((j + 1) % Segments), apex);
        }

        Cap(b, -0.5f, -Vector3.UnitY);
        return b.Build("Cone", PrimitiveShape.Cone);
    }

    public static Mesh BuildPlane()
    {
        var b = new Builder();
        b.Add(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Add(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Add(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Add(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Quad(0, 1, 2, 3);
        return b.Build("Plane", PrimitiveShape.Plane);
    }

    private static (float X, float Z) Around(float j)
    {
        float theta = 2f * MathF.PI * j / Segments;
        return (MathF.Cos(theta), MathF.Sin(theta));
    }

    /// <summary>
    /// Rows of a surface of revolution from <paramref name="phiFrom"/> to <paramref name="phiTo"/>
    /// (0 = top); returns the first vertex of the last row. A row of no radius (a pole) is one
    /// vertex, and a row closes on its own first vertex: with no texture seam to keep, every
    /// vertex is shared by all the triangles that meet there, and the card shades each once.
    /// </summary>
    private static int LatLong(Builder b, int stacks, Func<float, (float Radius, float Y)> profile, float phiFrom, float phiTo, float yOffset)
    {
        Span<int> rows = stackalloc int[stacks + 1];
        Span<bool> poles = stackalloc bool[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float phi = phiFrom + ((phiTo - phiFrom) * i / stacks);
            var (r, y) = profile(phi);
            rows[i] = b.Count;
            poles[i] = MathF.Abs(r) < 1e-6f;
            if (poles[i])
            {
                b.Add(new Vector3(0f, y + yOffset, 0f), new Vector3(0f, MathF.Sign(y), 0f));
                continue;
            }

            for (int j = 0; j < Segments; j++)
            {
                var (x, z) = Around(j);
                var p = new Vector3(x * r, y, z * r);
                b.Add(p + new Vector3(0f, yOffset, 0f), Vector3.Normalize(p));
            }
        }

        for (int i = 0; i < stacks; i++)
        {
            for (int j = 0; j < Segments; j++)
            {
                int next = (j + 1) % Segments;
                int a = poles[i] ? rows[i] : rows[i] + j;
                int a1 = poles[i] ? rows[i] : rows[i] + next;
                int c = poles[i + 1] ? rows[i + 1] : rows[i + 1] + j;
                int c1 = poles[i + 1] ? rows[i + 1] : rows[i + 1] + next;
                b.Quad(a, a1, c1, c);
            }
        }

        return rows[stacks];
    }

    private static void Cap(Builder b, float y, Vector3 normal)
    {
        int centre = b.Count;
        b.Add(new Vector3(0f, y, 0f), normal);
        for (int j = 0; j < Segments; j++)
        {
            var (x, z) = Around(j);
            b.Add(new Vector3(x * 0.5f, y, z * 0.5f), normal);
        }

        for (int j = 0; j < Segments; j++)
        {
            b.Triangle(centre, centre + 1 + j, centre + 1 + ((j + 1) % Segments));
        }
    }

    /// <summary>Collects vertices and turns every triangle to face along its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<int> _indices = [];

        public int Count => _positions.Count;

        public void Add(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(normal);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                // Rows that meet at a pole give slivers of no area; they draw nothing.
                return;
            }

            var outward = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, outward) < 0f)
            {
                (b, c) = (c, b);
            }

            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public Mesh Build(string name, PrimitiveShape shape) => Mesh.CreateBuiltIn(name, shape, [.. _positions], [.. _indices], [.. _normals]);
    }
}
