using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Builds figures out of the engine's primitive meshes on detached objects. Sizes are given as
/// the part should measure in world units; each helper turns them into the mesh's own scale (a
/// sphere and cube are 1 across, a cylinder and capsule 1 across and 2 tall, a cone 1 across and
/// 1 tall, apex up).
/// </summary>
internal static class Shapes
{
    /// <summary>An empty object: a joint to turn, or a group to show and hide.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 position, Vector3 euler = default)
    {
        var node = new SceneObject(name) { LocalPosition = position, LocalEulerAngles = euler };
        node.SetParent(parent, keepWorldPose: false);
        return node;
    }

    /// <summary>A box of full size <paramref name="size"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Material material, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Part(parent, name, Mesh.Cube, material, position, size, euler);

    /// <summary>An ellipsoid <paramref name="size"/> across on each axis.</summary>
    public static SceneObject Ball(SceneObject parent, string name, Material material, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Part(parent, name, Mesh.Sphere, material, position, size, euler);

    /// <summary>A cylinder along its local Y, <paramref name="length"/> long and <paramref name="diameter"/> across.</summary>
    public static SceneObject Rod(SceneObject parent, string name, Material material, Vector3 position, float length, float diameter, Vector3 euler = default) =>
        Part(parent, name, Mesh.Cylinder, material, position, new Vector3(diameter, length * 0.5f, diameter), euler);

    /// <summary>A capsule along its local Y, <paramref name="length"/> from tip to tip; <paramref name="depth"/> flattens it front to back.</summary>
    public static SceneObject Pill(SceneObject parent, string name, Material material, Vector3 position, float length, float diameter, Vector3 euler = default, float depth = 0f) =>
        Part(parent, name, Mesh.Capsule, material, position, new Vector3(diameter, length * 0.5f, depth > 0f ? depth : diameter), euler);

    /// <summary>A cone with its apex along local +Y.</summary>
    public static SceneObject Cone(SceneObject parent, string name, Material material, Vector3 position, float height, float diameter, Vector3 euler = default) =>
        Part(parent, name, Mesh.Cone, material, position, new Vector3(diameter, height, diameter), euler);

    /// <summary>A flat disc (a short cylinder) facing along local Y.</summary>
    public static SceneObject Disc(SceneObject parent, string name, Material material, Vector3 position, float diameter, float thickness, Vector3 euler = default) =>
        Part(parent, name, Mesh.Cylinder, material, position, new Vector3(diameter, thickness * 0.5f, diameter), euler);

    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var part = Node(parent, name, position, euler);
        part.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }

    /// <summary>A solid box collider on <paramref name="target"/> (a body part's hit volume).</summary>
    public static BoxCollider HitBox(SceneObject target, Vector3 center, Vector3 size)
    {
        var box = target.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }

    /// <summary>Puts <paramref name="root"/> and every object under it on <paramref name="layer"/>.</summary>
    public static void SetLayerDeep(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            o.Layer = layer;
        }
    }

    /// <summary>Counts the drawn primitives of a figure (the renderers on objects active in its own tree).</summary>
    public static int CountVisibleParts(SceneObject root)
    {
        int count = 0;
        Count(root, ref count);
        return count;

        static void Count(SceneObject o, ref int count)
        {
            if (!o.ActiveSelf)
            {
                return;
            }

            if (SceneEntity.Exists(o.GetComponent<MeshRenderer>()))
            {
                count++;
            }

            foreach (var child in o.Children)
            {
                Count(child, ref count);
            }
        }
    }
}
