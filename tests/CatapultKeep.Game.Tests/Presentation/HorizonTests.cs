/*
 * Tests the land mesh around each shipped level as flat geometry seen from above. The test takes
 * the field's rectangle from the turf and has Triangles collect the land's triangles in world x
 * and z. It then checks that none is centred under the field, and probes rings of points outside
 * it with Covers to find holes. Last, it checks that the cliff has only upright faces.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Presentation;

/// <summary>
/// The land round every shipped level's field: it closes in on the field on every side (no hole
/// for the sky to show through below the edge), and none of it lies hidden under the field,
/// where a software renderer would still paint it every frame.
/// </summary>
public sealed class HorizonTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, GameBootstrap.LevelCount)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_land_round_the_field_leaves_no_hole_and_lies_nowhere_under_it(int index)
    {
        using var game = new GameFixture();
        Saves.Location = index;
        game.StartGame();
        var level = game.Level.SceneObject;
        var turf = level.FindChild("Ground")!.FindChild("Turf")!;
        // The turf's scale is taken as its full width and depth, so half of it reaches from the
        // centre to the edge.
        var half = new Vector2(turf.LocalScale.X, turf.LocalScale.Z) * 0.5f;
        var centre = new Vector2(turf.Position.X, turf.Position.Z);
        var horizon = level.FindChild("Scenery")!.FindChild("Horizon")!;
        var renderers = new List<MeshRenderer>();
        horizon.GetComponentsInChildren(renderers);
        // Only renderers[0] is read below, so a second renderer would go untested without this
        // check.
        Assert.Single(renderers);
        // Materials are picked by the end of their name; triangles in the horizon mesh with other
        // materials do not count as land.
        var land = Triangles(renderers[0], renderers[0].MaterialSlots.ToArray().Where(m => m.Name.EndsWith("Lowland", StringComparison.Ordinal) || m.Name.EndsWith("Hill", StringComparison.Ordinal)));

        foreach (var (a, b, c) in land)
        {
            var middle = (a + b + c) / 3f;
            // Negative on both axes means that the triangle's middle lies more than 1 m inside the
            // outline. With a half width of 30, an offset of 20 gives -9 and one of 29.5 gives
            // 0.5, which is allowed so that the land can meet the edge.
            var inField = Vector2.Abs(middle - centre) - (half - new Vector2(1f));
            Assert.False(inField.X < 0f && inField.Y < 0f, $"Level {index}: the land has a triangle under the field at {middle}.");
        }

        foreach (float beyond in new[] { 0.5f, 6f, 60f })
        {
            // 72 steps make one probe every 5 degrees, on rings close to the edge, a little way
            // out and far out.
            for (int step = 0; step < 72; step++)
            {
                float angle = step * MathF.Tau / 72f;
                var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                // Out from the centre to the field's outline, then on past it.
                float toEdge = MathF.Min(half.X / MathF.Max(MathF.Abs(direction.X), 1e-4f), half.Y / MathF.Max(MathF.Abs(direction.Y), 1e-4f));
                // toEdge is the nearer of the two crossings with the sides. For half (30, 40) and
                // a ray straight along x it is min(30, 400000) = 30; the 1e-4 floor keeps the zero
                // component from dividing by zero.
                var point = centre + (direction * (toEdge + beyond));
                Assert.True(land.Exists(t => Covers(t, point)), $"Level {index}: nothing lies under {point}, {beyond} m beyond the field's edge.");
            }
        }

        var cliff = level.FindChild("Ground")!.FindChild("Cliff")!.GetComponent<MeshRenderer>()!.Mesh!;
        foreach (var n in cliff.Normals)
        {
            // An upright face has a normal with almost no Y part; 0.01 leaves room for rounding.
            Assert.True(MathF.Abs(n.Y) < 0.01f, $"Level {index}: the cliff has a face looking up or down, hidden under the turf or never seen.");
        }
    }

    /// <summary>The triangles, in world space seen from above (x, z), of the renderer's sub-meshes drawn with <paramref name="materials"/>.</summary>
    private static List<(Vector2 A, Vector2 B, Vector2 C)> Triangles(MeshRenderer renderer, IEnumerable<Material> materials)
    {
        var wanted = materials.ToHashSet();
        var mesh = renderer.Mesh!;
        var world = renderer.SceneObject.LocalToWorldMatrix;
        var slots = renderer.MaterialSlots;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var triangles = new List<(Vector2, Vector2, Vector2)>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            // A sub-mesh beyond the last slot takes the last material: with two slots, sub-mesh 3
            // reads slot 1.
            if (!wanted.Contains(slots[Math.Min(s, slots.Length - 1)]))
            {
                continue;
            }

            var sub = mesh.GetSubMesh(s);
            // The range points into the index list shared by the whole mesh, and every three
            // indices form one triangle.
            for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t += 3)
            {
                triangles.Add((Flat(vertices[indices[t]]), Flat(vertices[indices[t + 1]]), Flat(vertices[indices[t + 2]])));
            }
        }

        // Without this, a renamed material would give an empty list and the check for land under
        // the field would pass with nothing to look at.
        Assert.NotEmpty(triangles);
        return triangles;

        // Applies the renderer's world matrix first and then drops the height, so Y of the result
        // is world z.
        Vector2 Flat(Vector3 v)
        {
            var w = Vector3.Transform(v, world);
            return new Vector2(w.X, w.Z);
        }
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges, whichever way the
    /// triangle winds; a zero, on an edge, counts as inside. For (0,0), (4,0), (0,4) the point
    /// (1,1) gives 4, 8, 4 and is covered, while (5,1) gives 4 and then -8 and is not.
    /// </summary>
    private static bool Covers((Vector2 A, Vector2 B, Vector2 C) t, Vector2 p)
    {
        float d1 = Cross(t.B - t.A, p - t.A);
        float d2 = Cross(t.C - t.B, p - t.B);
        float d3 = Cross(t.A - t.C, p - t.C);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    /// <summary>
    /// The sign tells on which side of a the vector b lies, and zero means they are parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
