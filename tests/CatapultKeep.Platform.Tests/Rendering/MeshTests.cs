using System.Numerics;

namespace CatapultKeep.Platform.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveShape> Shapes => new() { PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Plane };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_a_built_in_shape_faces_outward(PrimitiveShape shape)
    {
        var mesh = Mesh.FromShape(shape);
        foreach (var m in mesh.LowDetail is { } coarse ? new[] { mesh, coarse } : [mesh])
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
