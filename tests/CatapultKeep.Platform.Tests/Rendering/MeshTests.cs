using System.Numerics;

namespace CatapultKeep.Platform.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveShape> Shapes => new() { PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Plane };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_a_built_in_shape_faces_outward(PrimitiveShape shape)
    {
        for (var m = Mesh.FromShape(shape); m is not null; m = m.LowDetail)
        {
            var v = m.Vertices;
            var n = m.Normals;
            var indices = m.Indices;
            Assert.True(indices.Length >= 3);
            for (int i = 0; i < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                Assert.True(face.LengthSquared() > 0f, $"{m.Name}: triangle {i / 3} has no area");
                // Drawing culls by winding, so a triangle turned inward would vanish from outside.
                Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{m.Name}: triangle {i / 3} faces inward");
            }
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveShape.Cone, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, 0.5f, 0f)]
    public void Built_in_shapes_have_their_documented_size(PrimitiveShape shape, float halfWidth, float halfHeight)
    {
        var mesh = Mesh.FromShape(shape);
        Assert.Equal(halfWidth, mesh.BoundsMax.X, 3);
        Assert.Equal(-halfWidth, mesh.BoundsMin.X, 3);
        Assert.Equal(halfHeight, mesh.BoundsMax.Y, 3);
        Assert.Equal(-halfHeight, mesh.BoundsMin.Y, 3);
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere, 200f, 0)]
    [InlineData(PrimitiveShape.Sphere, Mesh.LowDetailPixels, 0)]
    [InlineData(PrimitiveShape.Sphere, 47f, 1)]
    [InlineData(PrimitiveShape.Sphere, Mesh.DistantDetailPixels, 1)]
    [InlineData(PrimitiveShape.Capsule, 31f, 2)]
    [InlineData(PrimitiveShape.Capsule, Mesh.FarDetailPixels, 2)]
    [InlineData(PrimitiveShape.Sphere, 9.9f, 3)]
    [InlineData(PrimitiveShape.Cylinder, 3f, 3)]
    [InlineData(PrimitiveShape.Cone, Mesh.HiddenPixels, 3)]
    [InlineData(PrimitiveShape.Sphere, 1.9f, -1)]
    [InlineData(PrimitiveShape.Cube, 10f, 0)]
    [InlineData(PrimitiveShape.Cube, 1f, -1)]
    public void A_shape_is_drawn_coarser_the_smaller_it_is_on_screen(PrimitiveShape shape, float pixels, int level)
    {
        var fine = Mesh.FromShape(shape);
        var expected = level < 0 ? null : fine;
        for (int i = 0; i < level; i++)
        {
            expected = expected!.LowDetail;
        }

        Assert.Same(expected, fine.ForScreenSize(pixels));
    }

    // Seen by a camera of 500 pixels per unit at one unit: a copy 20 units off measures 25 pixels a unit.
    [Theory]
    [InlineData(PrimitiveShape.Sphere, 0.8f, 0.8f, 0.8f, 20f, 1)] // a head: round everywhere, the measures agree
    [InlineData(PrimitiveShape.Capsule, 0.4f, 0.4f, 0.4f, 20f, 2)]
    [InlineData(PrimitiveShape.Capsule, 0.2f, 0.6f, 0.2f, 20f, 3)] // a limb, 37 px long (coarse by its length) but 9 px round
    [InlineData(PrimitiveShape.Capsule, 0.2f, 0.6f, 0.2f, 10f, 0)] // the same limb at 73 px: full detail however thin
    [InlineData(PrimitiveShape.Cylinder, 0.05f, 1f, 0.05f, 20f, 0)] // a spear near the camera (the launcher's axle) stays as drawn
    [InlineData(PrimitiveShape.Cylinder, 0.05f, 1f, 0.05f, 40f, 3)] // far off, a pixel round but 31 px long: still drawn, at the far level
    [InlineData(PrimitiveShape.Cone, 0.3f, 1f, 0.3f, 20f, 2)] // a tall roof far off: 43 px high, 13 px round
    [InlineData(PrimitiveShape.Cube, 0.2f, 1f, 0.2f, 20f, 0)] // no round section: its size alone counts
    public void Round_shapes_take_their_level_from_their_round_width_below_full_detail(PrimitiveShape shape, float x, float y, float z, float distance, int level)
    {
        var fine = Mesh.FromShape(shape);
        var eye = new Vector3(3f, 1f, -distance);
        // Turned, so the round section is found in whatever rows the model matrix carries it.
        var model = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 1.1f, 0.4f) * Matrix4x4.CreateTranslation(3f, 1f, 0f);
        float pixels = fine.ScreenPixels(model, eye, 500f);
        float round = fine.RoundPixels(model, eye, 500f);
        Assert.True(round <= pixels + 1e-3f, "the roundness never measures more than the whole copy");
        if (shape is PrimitiveShape.Sphere or PrimitiveShape.Cube)
        {
            Assert.Equal(pixels, round, 3);
        }

        var expected = fine;
        for (int i = 0; i < level; i++)
        {
            expected = expected.LowDetail!;
        }

        Assert.Same(expected, fine.ForScreenSize(pixels, round));
    }

    [Fact]
    public void Screen_size_follows_the_largest_scale_and_the_distance()
    {
        var sphere = Mesh.Sphere;
        float across = (sphere.BoundsMax - sphere.BoundsMin).Length();
        var eye = new Vector3(0f, 0f, -10f);
        float near = sphere.ScreenPixels(Matrix4x4.Identity, eye, 500f);
        Assert.Equal(across * 500f / 10f, near, 3);

        // Twice as far is half the size; stretched along one axis counts the long axis, wherever it points.
        var far = Matrix4x4.CreateTranslation(0f, 0f, 10f);
        Assert.Equal(near / 2f, sphere.ScreenPixels(far, eye, 500f), 3);
        var stretched = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateRotationZ(1f);
        Assert.Equal(near * 3f, sphere.ScreenPixels(stretched, eye, 500f), 2);

        // A copy at the eye is as big as it gets, not infinite.
        Assert.True(float.IsFinite(sphere.ScreenPixels(Matrix4x4.CreateTranslation(eye), eye, 500f)));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_built_in_shape_shares_its_vertices(PrimitiveShape shape)
    {
        // A vertex repeated with the same place and normal is shaded again for nothing, on every copy.
        for (var m = Mesh.FromShape(shape); m is not null; m = m.LowDetail)
        {
            var seen = new HashSet<(Vector3, Vector3)>();
            for (int i = 0; i < m.VertexCount; i++)
            {
                var key = (Round(m.Vertices[i]), Round(m.Normals[i]));
                Assert.True(seen.Add(key), $"{m.Name} ({m.VertexCount} vertices): vertex {i} repeats {key}");
            }

            var used = new bool[m.VertexCount];
            foreach (int index in m.Indices)
            {
                used[index] = true;
            }

            Assert.All(used, Assert.True);
        }

        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    public void Each_coarser_version_keeps_the_shape_size_with_fewer_triangles(PrimitiveShape shape)
    {
        var fine = Mesh.FromShape(shape);
        var coarse = fine.LowDetail!;
        var distant = coarse.LowDetail!;
        var far = distant.LowDetail!;
        Assert.Null(far.LowDetail);
        Assert.True(coarse.Indices.Length < fine.Indices.Length);
        Assert.True(distant.Indices.Length < coarse.Indices.Length);
        Assert.True(far.Indices.Length < distant.Indices.Length);
        foreach (var m in new[] { coarse, distant, far })
        {
            // A far copy swapped for its coarser version must not jump in height or width on screen.
            Assert.Equal(fine.BoundsMax.Y, m.BoundsMax.Y, 3);
            Assert.Equal(fine.BoundsMin.Y, m.BoundsMin.Y, 3);
            Assert.InRange(m.BoundsMax.X, fine.BoundsMax.X * 0.95f, fine.BoundsMax.X + 1e-4f);
            Assert.True(m.IsReadOnly);
        }
    }

    [Fact]
    public void A_built_mesh_gets_normals_and_checks_its_indices()
    {
        Vector3[] square = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, 0f)];
        var mesh = Mesh.Create("Square", square, [0, 1, 2, 0, 2, 3]);
        Assert.All(mesh.Normals.ToArray(), normal => Assert.Equal(Vector3.UnitY, normal));
        int version = mesh.Version;
        mesh.SetData(square, [0, 1, 2]);
        Assert.True(mesh.Version > version);

        Assert.Throws<ArgumentException>(() => Mesh.Create("Bad", square, [0, 1, 4]));
        Assert.Throws<ArgumentException>(() => Mesh.Create("Bad", square, [0, 1]));
        Assert.Throws<InvalidOperationException>(() => Mesh.Cube.SetData(square, [0, 1, 2]));
    }
}
