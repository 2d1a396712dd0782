using System.Numerics;
using System.Runtime.InteropServices;
using CatapultKeep.Platform;
using Raylib_cs;
using Mesh = CatapultKeep.Platform.Mesh;

namespace CatapultKeep.Desktop;

/// <summary>What the lit shader gets for one drawn copy of a mesh: 24 floats.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;

    /// <summary>Glow in rgb; the unlit share in w.</summary>
    public Vector4 Emission;
}

/// <summary>
/// Draws every mesh renderer with as few draw calls as possible: copies are grouped by mesh,
/// sub-mesh and opaque or see-through, all instance data goes to the video card in one upload per
/// frame into a buffer that is kept and only grows, and each group is one instanced draw. This is
/// what lets a few hundred figures of many parts each run on a software renderer. Nothing is
/// allocated per frame once the groups and buffers have grown to the scene's size.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    private const int Stride = 96;
    private const int FirstInstanceLocation = 2;

    /// <summary>Copies smaller than this on screen take their light per vertex (see <see cref="Shaders.VertexLitVertex"/>).</summary>
    public const float VertexLitPixels = 96f;

    private readonly Dictionary<Mesh, GpuMesh?> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshBatch> _batches = [];
    private readonly List<Mesh> _sweep = [];
    // The frame's copies in the order they came, each with its batch; sorted into _staging by
    // batch at upload. One pair of arrays sized to the frame's total grows far less often than
    // an array per batch would, each to its own peak, as a battle's copies move between levels.
    private InstanceData[] _added = new InstanceData[1024];
    private MeshBatch[] _addedTo = new MeshBatch[1024];
    private int _addedCount;
    private InstanceData[] _staging = new InstanceData[1024];
    private uint _instanceBuffer;
    private int _instanceCapacity;
    private long _frame;
    private Vector3 _eye;
    private float _focalPixels = 1f;
    private bool _uploaded;
    private Frustum _frustum;

    /// <summary>Instanced draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh copies drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Triangles drawn in the last frame, over every copy.</summary>
    public long Triangles { get; private set; }

    /// <summary>
    /// Starts a frame seen from <paramref name="eye"/> through <paramref name="viewProjection"/>
    /// (row-vector convention); <paramref name="focalPixels"/> is the pixels per unit at one unit away.
    /// </summary>
    public void Begin(long frame, Vector3 eye, float focalPixels, in Matrix4x4 viewProjection)
    {
        _frame = frame;
        _eye = eye;
        _focalPixels = focalPixels;
        _frustum = new Frustum(viewProjection);
        foreach (var batch in _batches)
        {
            batch.Count = 0;
        }

        // Forgets last frame's batches too: a batch dropped since must not be kept reachable from here.
        Array.Clear(_addedTo, 0, _addedCount);
        _addedCount = 0;
    }

    public void Add(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        if (mesh is null)
        {
            return;
        }

        var model = renderer.SceneObject.LocalToWorldMatrix;
        if (!_frustum.Sees(mesh, model))
        {
            return;
        }

        // Small on screen: the software renderer spends its time per copy, vertex and triangle, so fewer is faster.
        float pixels = mesh.ScreenPixels(model, _eye, _focalPixels);
        var shown = mesh.ForScreenSize(pixels, mesh.RoundPixels(model, _eye, _focalPixels));
        if (shown is null)
        {
            return;
        }

        var gpu = Resolve(shown);
        if (gpu is null)
        {
            return;
        }

        bool vertexLit = pixels < VertexLitPixels;
        var slots = renderer.MaterialSlots;
        for (int s = 0; s < gpu.SubMeshes.Length; s++)
        {
            var material = slots.Length == 0 ? null : slots[Math.Min(s, slots.Length - 1)];
            var color = material?.Color ?? Platform.Color.White;
            var emission = material?.Emission ?? Platform.Color.Black;
            Add(gpu, s, vertexLit, new InstanceData
            {
                Model = model,
                Color = new Vector4(color.R, color.G, color.B, color.A),
                Emission = new Vector4(emission.R, emission.G, emission.B, material is { Unlit: true } ? 1f : 0f),
            });
        }
    }

    /// <summary>
    /// One sub-mesh of a mesh with a given colour, lit per vertex, <paramref name="unlitShare"/>
    /// of it in its plain colour (particles).
    /// </summary>
    public void AddParticle(Mesh mesh, int subMesh, in Matrix4x4 model, Platform.Color color, float unlitShare)
    {
        var gpu = Resolve(mesh);
        if (gpu is not null && subMesh < gpu.SubMeshes.Length)
        {
            Add(gpu, subMesh, true, new InstanceData { Model = model, Color = new Vector4(color.R, color.G, color.B, color.A), Emission = new Vector4(0f, 0f, 0f, unlitShare) });
        }
    }

    /// <summary>
    /// Uploads the frame's instances and draws the opaque groups; <paramref name="vertexLit"/>
    /// draws the small copies. <see cref="DrawTransparent"/> follows, after anything drawn behind
    /// the see-through copies (the sky).
    /// </summary>
    public void DrawOpaque(Shader shader, Shader vertexLit)
    {
        int total = 0;
        foreach (var batch in _batches)
        {
            batch.Offset = total;
            total += batch.Count;
        }

        Instances = total;
        DrawCalls = 0;
        Triangles = 0;
        _uploaded = total > 0;
        if (total == 0)
        {
            return;
        }

        if (_staging.Length < total)
        {
            Array.Resize(ref _staging, Math.Max(total, _staging.Length * 2));
        }

        foreach (var batch in _batches)
        {
            batch.Filled = 0;
        }

        for (int i = 0; i < _addedCount; i++)
        {
            var batch = _addedTo[i];
            if (!batch.Dropped)
            {
                _staging[batch.Offset + batch.Filled++] = _added[i];
            }
        }

        EnsureInstanceBuffer(total);
        fixed (InstanceData* p = _staging)
        {
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, total * Stride, 0);
        }

        Rlgl.EnableShader(shader.Id);
        DrawPass(transparent: false, vertexLit: false);
        Rlgl.EnableShader(vertexLit.Id);
        DrawPass(transparent: false, vertexLit: true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Draws the see-through groups of the frame <see cref="DrawOpaque"/> uploaded, without depth writes.</summary>
    public void DrawTransparent(Shader shader, Shader vertexLit)
    {
        if (!_uploaded)
        {
            SweepUnused();
            return;
        }

        Rlgl.DisableDepthMask();
        Rlgl.EnableShader(shader.Id);
        DrawPass(transparent: true, vertexLit: false);
        Rlgl.EnableShader(vertexLit.Id);
        DrawPass(transparent: true, vertexLit: true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        SweepUnused();
    }

    private void DrawPass(bool transparent, bool vertexLit)
    {
        foreach (var batch in _batches)
        {
            if (batch.Count == 0 || batch.Transparent != transparent || batch.VertexLit != vertexLit)
            {
                continue;
            }

            var sub = batch.Mesh.SubMeshes[batch.SubMesh];
            Rlgl.EnableVertexArray(batch.Mesh.Vao);
            Rlgl.EnableVertexBuffer(_instanceBuffer);
            for (int row = 0; row < 6; row++)
            {
                uint location = (uint)(FirstInstanceLocation + row);
                Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, Stride, (batch.Offset * Stride) + (row * 16));
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }

            Rlgl.DrawVertexArrayElementsInstanced(sub.IndexStart, sub.IndexCount, null, batch.Count);
            DrawCalls++;
            Triangles += (long)(sub.IndexCount / 3) * batch.Count;
        }
    }

    private void Add(GpuMesh gpu, int subMesh, bool vertexLit, in InstanceData data)
    {
        bool transparent = data.Color.W < 0.999f;
        int slot = (subMesh * 4) + (transparent ? 2 : 0) + (vertexLit ? 1 : 0);
        var batch = gpu.Batches[slot];
        if (batch is null)
        {
            batch = new MeshBatch(gpu, subMesh, transparent, vertexLit);
            gpu.Batches[slot] = batch;
            _batches.Add(batch);
        }

        if (_addedCount == _added.Length)
        {
            Array.Resize(ref _added, _added.Length * 2);
            Array.Resize(ref _addedTo, _addedTo.Length * 2);
        }

        _added[_addedCount] = data;
        _addedTo[_addedCount++] = batch;
        batch.Count++;
    }

    private GpuMesh? Resolve(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu) && (gpu is null || gpu.Version == mesh.Version))
        {
            if (gpu is not null)
            {
                gpu.LastUsedFrame = _frame;
            }

            return gpu;
        }

        if (gpu is not null)
        {
            Forget(gpu);
        }

        gpu = GpuMesh.Upload(mesh);
        if (gpu is not null)
        {
            gpu.LastUsedFrame = _frame;
        }

        _meshes[mesh] = gpu;
        return gpu;
    }

    private void EnsureInstanceBuffer(int instances)
    {
        if (instances <= _instanceCapacity)
        {
            return;
        }

        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        }

        _instanceCapacity = Math.Max(instances, _instanceCapacity * 2);
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * Stride, true);
    }

    /// <summary>Every few seconds, frees meshes that have not been drawn for a while (built meshes that the game dropped).</summary>
    private void SweepUnused()
    {
        if (_frame % 600 != 0)
        {
            return;
        }

        _sweep.Clear();
        foreach (var (mesh, gpu) in _meshes)
        {
            if (gpu is not null && _frame - gpu.LastUsedFrame > 600 && !mesh.IsReadOnly)
            {
                _sweep.Add(mesh);
            }
        }

        foreach (var mesh in _sweep)
        {
            Forget(_meshes[mesh]!);
            _meshes.Remove(mesh);
        }
    }

    private void Forget(GpuMesh gpu)
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_batches[i].Mesh, gpu))
            {
                // Copies added to it earlier in this frame are left out with it.
                _batches[i].Dropped = true;
                _batches.RemoveAt(i);
            }
        }

        gpu.Dispose();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu?.Dispose();
        }

        _meshes.Clear();
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceBuffer = 0;
        }
    }

}

/// <summary>The copies of one sub-mesh drawn in one instanced call: opaque or see-through, lit per pixel or per vertex.</summary>
internal sealed class MeshBatch(GpuMesh mesh, int subMesh, bool transparent, bool vertexLit)
{
    public GpuMesh Mesh { get; } = mesh;

    public int SubMesh { get; } = subMesh;

    public bool Transparent { get; } = transparent;

    public bool VertexLit { get; } = vertexLit;

    /// <summary>Copies added this frame.</summary>
    public int Count;

    /// <summary>Copies sorted into the upload so far.</summary>
    public int Filled;

    /// <summary>Its mesh changed or went out of use: the batch is no longer drawn.</summary>
    public bool Dropped;

    public int Offset;
}
