using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Bakes the parts of a figure that only draw into one mesh on the figure itself. Each drawn part
/// is an object, a renderer and an instanced copy every frame; a small thing made many times a
/// second (an arrow) or a piece of scenery that never moves looks the same as one mesh with a
/// sub-mesh per material, and costs one object and one copy.
/// </summary>
public static class MeshMerge
{
    /// <summary>
    /// Merges the direct children of <paramref name="root"/> that carry a <see cref="MeshRenderer"/>
    /// with a mesh and nothing else (no other component, no children, active) into one mesh drawn by
    /// a renderer added to <paramref name="root"/>, one sub-mesh per distinct material in the order
    /// first met; those children are taken out of the tree. Parts with a coarse version give the
    /// merged mesh one made of the coarse versions. Meant for trees not yet in a scene (templates).
    /// </summary>
    /// <returns>The new renderer, or null when there were fewer than two such parts (nothing changes then).</returns>
    public static MeshRenderer? MergeDrawnChildren(SceneObject root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Scene is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' is in a scene; merge its parts while it is still a template.");
        }

        if (root.GetComponent<MeshRenderer>() is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' draws a mesh of its own already.");
        }

        var parts = new List<(Matrix4x4 Model, MeshRenderer Renderer)>();
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.ActiveSelf && child.ChildCount == 0 && child.Components.Count == 1
                && child.Components[0] is MeshRenderer { Mesh: not null, Enabled: true, MaterialCount: > 0 } renderer)
            {
                var model = Matrix4x4.CreateScale(child.LocalScale) * Matrix4x4.CreateFromQuaternion(child.LocalRotation) * Matrix4x4.CreateTranslation(child.LocalPosition);
                parts.Add((model, renderer));
            }
        }

        if (parts.Count < 2)
        {
            return null;
        }

        var materials = new List<Material>();
        var fine = Build(name, parts, materials, coarse: false);
        if (parts.Exists(p => p.Renderer.Mesh!.LowDetail is not null))
        {
            fine.AttachLowDetail(Build(name + " (coarse)", parts, [], coarse: true));
        }

        foreach (var (_, renderer) in parts)
        {
            renderer.SceneObject.SetParent(null, keepWorldPose: false);
        }

        var merged = root.AddComponent<MeshRenderer>();
        merged.Mesh = fine;
        merged.SharedMaterials = [.. materials];
        return merged;
    }

    private static Mesh Build(string name, List<(Matrix4x4 Model, MeshRenderer Renderer)> parts, List<Material> materials, bool coarse)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var groups = new List<List<int>>();
        var order = new List<Material>();
        foreach (var (model, renderer) in parts)
        {
            var mesh = renderer.Mesh!;
            if (coarse && mesh.LowDetail is { } low)
            {
                mesh = low;
            }

            int offset = vertices.Count;
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (var v in mesh.Vertices)
            {
                vertices.Add(Vector3.Transform(v, model));
            }

            foreach (var n in mesh.Normals)
            {
                var turned = Vector3.TransformNormal(n, normalMatrix);
                normals.Add(turned.LengthSquared() > 0f ? Vector3.Normalize(turned) : n);
            }

            // A mirroring scale turns the triangles inside out unless their winding flips with it.
            bool mirrored = model.GetDeterminant() < 0f;
            var slots = renderer.MaterialSlots;
            var indices = mesh.Indices;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = slots[Math.Min(s, slots.Length - 1)];
                int group = order.FindIndex(m => ReferenceEquals(m, material));
                if (group < 0)
                {
                    order.Add(material);
                    groups.Add([]);
                    group = groups.Count - 1;
                }

                var sub = mesh.GetSubMesh(s);
                var target = groups[group];
                for (int t = sub.IndexStart; t < sub.IndexStart + sub.IndexCount; t += 3)
                {
                    target.Add(offset + indices[t]);
                    target.Add(offset + indices[mirrored ? t + 2 : t + 1]);
                    target.Add(offset + indices[mirrored ? t + 1 : t + 2]);
                }
            }
        }

        var all = new List<int>();
        var subMeshes = new SubMesh[groups.Count];
        for (int g = 0; g < groups.Count; g++)
        {
            subMeshes[g] = new SubMesh(all.Count, groups[g].Count);
            all.AddRange(groups[g]);
        }

        materials.AddRange(order);
        return Mesh.Create(name, [.. vertices], [.. all], [.. normals], subMeshes);
    }
}
