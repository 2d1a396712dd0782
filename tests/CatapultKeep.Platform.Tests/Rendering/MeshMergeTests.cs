/*
 * Checks that merging an object's drawn children gives one mesh that looks the same, and that the
 * merge declines or refuses when it should. Part builds the children, WorldTriangles works out
 * where their triangles lie before the merge, and Triangles reads them back from a sub-mesh
 * afterwards. TriangleComparer matches the two by position only, so the winding gets its own
 * check.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Rendering;

public sealed class MeshMergeTests
{
    [Fact]
    public void DrawnParts_BecomeOneMesh_WithASubMeshPerMaterial_AndTheSameTrianglesWhereTheyWere()
    {
        var wood = new Material("Wood");
        var steel = new Material("Steel");
        var root = new SceneObject("Arrow");
        var shaft = Part(root, Mesh.Cylinder, wood, new Vector3(0f, 0f, -0.1f), new Vector3(0.04f, 0.4f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        var head = Part(root, Mesh.Cone, steel, new Vector3(0f, 0f, 0.4f), new Vector3(0.1f, 0.14f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        // The negative X scale mirrors the cube, which turns its triangles inside out unless the
        // merge reverses their winding.
        var mirrored = Part(root, Mesh.Cube, wood, new Vector3(0.2f, 0f, 0f), new Vector3(-0.1f, 0.1f, 0.1f), Quaternion.Identity);
        var keeps = new SceneObject("Holder");
        keeps.AddComponent<BoxCollider>();
        keeps.AddComponent<MeshRenderer>().Mesh = Mesh.Cube;
        keeps.SetParent(root, keepWorldPose: false);
        // ToList makes this run now: the merge takes these parts out of the root, so their
        // triangles must be collected first.
        var expected = new[] { shaft, head, mirrored }.Select(p => WorldTriangles(p)).ToList();

        var merged = MeshMerge.MergeDrawnChildren(root, "Arrow")!;

        // The part with a collider stays a part of its own.
        Assert.Equal(["Holder"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        // Materials come in the order the children first use them. Both wood parts share the first
        // sub-mesh although the steel head stands between them.
        Assert.Equal([wood, steel], merged.SharedMaterials);
        var mesh = merged.Mesh!;
        Assert.Equal(2, mesh.SubMeshCount);
        var woodTriangles = Triangles(mesh, 0);
        var steelTriangles = Triangles(mesh, 1);
        // The lists are compared in order, so within a sub-mesh the shaft's triangles must come
        // before the cube's, as the children do.
        Assert.Equal(expected[0].Concat(expected[2]).ToList(), woodTriangles, TriangleComparer.Instance);
        Assert.Equal(expected[1], steelTriangles, TriangleComparer.Instance);

        // Every triangle still faces out of its part: the mirrored cube's winding was flipped with it.
        var cubeCentre = new Vector3(0.2f, 0f, 0f);
        // Skipping the shaft's triangles leaves those of the cube. Each normal must point the same
        // way as the line from the cube's centre to the middle of the triangle.
        foreach (var (a, b, c) in woodTriangles.Skip(expected[0].Count))
        {
            var facing = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(facing, ((a + b + c) / 3f) - cubeCentre) > 0f);
        }

        Assert.NotNull(mesh.LowDetail);
        Assert.True(mesh.LowDetail!.VertexCount < mesh.VertexCount);
        // The simpler mesh needs the same number of sub-meshes, or the renderer's two materials
        // would no longer line up with it.
        Assert.Equal(2, mesh.LowDetail.SubMeshCount);
    }

    [Fact]
    public void FewerThanTwoParts_ChangeNothing_AndATreeInAScene_IsRefused()
    {
        var root = new SceneObject("Lone");
        Part(root, Mesh.Cube, new Material("M"), Vector3.Zero, Vector3.One, Quaternion.Identity);
        Assert.Null(MeshMerge.MergeDrawnChildren(root, "Lone"));
        Assert.Equal(1, root.ChildCount);
        Assert.Null(root.GetComponent<MeshRenderer>());

        using var host = new HeadlessHost();
        var live = host.Engine.Scene.CreateObject("Live");
        // This object has no children, so the refusal has to come before the count of parts;
        // otherwise the call would return null as it did for the lone cube.
        Assert.Throws<InvalidOperationException>(() => MeshMerge.MergeDrawnChildren(live, "Live"));
    }

    private static SceneObject Part(SceneObject root, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        var part = new SceneObject(mesh.Name) { LocalPosition = position, LocalScale = scale, LocalRotation = rotation };
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        // With keepWorldPose false, the local position, scale and rotation given above stay as
        // they are under the root.
        part.SetParent(root, keepWorldPose: false);
        return part;
    }

    /// <summary>The part's triangles where its transform puts them under the root, as corner positions (winding left aside).</summary>
    private static List<(Vector3, Vector3, Vector3)> WorldTriangles(SceneObject part)
    {
        // Row vectors apply the leftmost matrix first: scale, then turn, then move. The local
        // transform is enough because the parts hang directly under the root.
        var model = Matrix4x4.CreateScale(part.LocalScale) * Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.LocalPosition);
        var mesh = part.GetComponent<MeshRenderer>()!.Mesh!;
        var v = mesh.Vertices;
        var i = mesh.Indices;
        var result = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < i.Length; t += 3)
        {
            result.Add((Vector3.Transform(v[i[t]], model), Vector3.Transform(v[i[t + 1]], model), Vector3.Transform(v[i[t + 2]], model)));
        }

        return result;
    }

    /// <summary>
    /// The merged vertices are already in the root's space, so no transform is applied. IndexStart
    /// counts entries in the mesh's shared index array, not triangles.
    /// </summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh, int subMesh)
    {
        var sub = mesh.GetSubMesh(subMesh);
        var v = mesh.Vertices;
        var i = mesh.Indices;
        var result = new List<(Vector3, Vector3, Vector3)>();
        for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t += 3)
        {
            result.Add((v[i[t]], v[i[t + 1]], v[i[t + 2]]));
        }

        return result;
    }

    /// <summary>Same three corners, in either winding, to a millimetre's fraction.</summary>
    private sealed class TriangleComparer : IEqualityComparer<(Vector3, Vector3, Vector3)>
    {
        public static readonly TriangleComparer Instance = new();

        public bool Equals((Vector3, Vector3, Vector3) x, (Vector3, Vector3, Vector3) y)
        {
            Vector3[] a = [x.Item1, x.Item2, x.Item3];
            Vector3[] b = [y.Item1, y.Item2, y.Item3];
            // Corners are matched both ways so that each has a partner in the other triangle. The
            // limit is on the squared distance: 1e-10 means corners less than 1e-5 apart.
            return a.All(p => b.Any(q => Vector3.DistanceSquared(p, q) < 1e-10f)) && b.All(q => a.Any(p => Vector3.DistanceSquared(p, q) < 1e-10f));
        }

        /// <summary>
        /// Triangles that are equal within a tolerance must share a hash code, and hashing their
        /// coordinates could not promise that; a constant does.
        /// </summary>
        public int GetHashCode((Vector3, Vector3, Vector3) obj) => 0;
    }
}
