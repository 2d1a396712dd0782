/*
 * Creates mesh parts, the main camera and plain coloured materials for the scene builders, which
 * call Part for nearly every visible object and hang it under a parent they already made.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Desktop;

/// <summary>Small helpers to build the built-in scenes.</summary>
internal static class SceneKit
{
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Vector3 eulerAngles = default)
    {
        var o = new SceneObject(name) { LocalPosition = position, LocalScale = scale, LocalEulerAngles = eulerAngles };
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        // A parent already in a scene has the part registered through that scene; otherwise the
        // part is only attached, with keepWorldPose false so the position given stays relative to
        // the parent.
        if (parent.Scene is { } scene)
        {
            scene.Add(o, parent);
        }
        else
        {
            o.SetParent(parent, keepWorldPose: false);
        }

        return o;
    }

    public static Camera MainCamera(Scene scene, Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = position };
        o.LookAt(lookAt);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        scene.Add(o);
        return camera;
    }

    public static Material Lit(string name, string hex) => new(name, Platform.Color.FromHex(hex));
}
