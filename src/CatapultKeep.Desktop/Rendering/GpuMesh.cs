using System.Numerics;
using System.Runtime.InteropServices;
using CatapultKeep.Platform;
using Raylib_cs;
using Mesh = CatapultKeep.Platform.Mesh;

namespace CatapultKeep.Desktop;

/// <summary>
/// A mesh in video memory: positions at attribute 0, normals at 1, 16-bit indices (what raylib's
/// instanced element draw expects). The per-instance attributes 2 to 7 are pointed at the shared
/// instance buffer at draw time.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private GpuMesh(uint vao, uint positions, uint normals, uint indices, SubMesh[] subMeshes, int version)
    {
        Vao = vao;
        PositionBuffer = positions;
        NormalBuffer = normals;
        IndexBuffer = indices;
        SubMeshes = subMeshes;
        Version = version;
        Batches = new MeshBatch?[subMeshes.Length * 4];
    }

    public uint Vao { get; }

    public uint PositionBuffer { get; }

    public uint NormalBuffer { get; }

    public uint IndexBuffer { get; }

    public SubMesh[] SubMeshes { get; }

    public int Version { get; }

    /// <summary>This mesh's batches, four to a sub-mesh (opaque or see-through, lit per pixel or per vertex), made as they are first needed.</summary>
    public MeshBatch?[] Batches { get; }

    /// <summary>The frame this mesh was last drawn in (unused ones are freed).</summary>
    public long LastUsedFrame { get; set; }

    public static GpuMesh? Upload(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length == 0)
        {
            return null;
        }

        if (mesh.VertexCount > ushort.MaxValue + 1)
        {
            Log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most 65536 can be drawn. It is skipped.");
            return null;
        }

        var indices = new ushort[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)mesh.Indices[i];
        }

        var subMeshes = new SubMesh[mesh.SubMeshCount];
        for (int i = 0; i < subMeshes.Length; i++)
        {
            subMeshes[i] = mesh.GetSubMesh(i);
        }

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint positions = LoadAttribute(mesh.Vertices, 0);
        uint normals = LoadAttribute(mesh.Normals, 1);
        uint indexBuffer;
        fixed (ushort* p = indices)
        {
            indexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        return new GpuMesh(vao, positions, normals, indexBuffer, subMeshes, mesh.Version);
    }

    private static uint LoadAttribute(ReadOnlySpan<Vector3> data, uint location)
    {
        var floats = MemoryMarshal.Cast<Vector3, float>(data);
        uint id;
        fixed (float* p = floats)
        {
            id = Rlgl.LoadVertexBuffer(p, floats.Length * sizeof(float), false);
        }

        Rlgl.SetVertexAttribute(location, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(PositionBuffer);
        Rlgl.UnloadVertexBuffer(NormalBuffer);
        Rlgl.UnloadVertexBuffer(IndexBuffer);
        Rlgl.UnloadVertexArray(Vao);
    }
}
