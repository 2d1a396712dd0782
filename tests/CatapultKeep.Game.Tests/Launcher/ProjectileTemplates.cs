using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>Bare projectile templates: a body, a shape and the component the launcher looks for.</summary>
internal static class ProjectileTemplates
{
    public static SceneObject Soldier(string name, bool cavalry = false, int unitCount = 1, bool withBody = true)
    {
        var root = new SceneObject(name);
        AddBody(root, withBody, new Vector3(0.5f, 1.8f, 0.5f));
        var unit = cavalry ? root.AddComponent<Cavalery>() : root.AddComponent<Unit>();
        unit.unitCount = unitCount;
        unit.health = 10;
        return root;
    }

    public static SceneObject Stone(string name, bool isBomb = false, int unitCount = 1)
    {
        var root = new SceneObject(name);
        AddBody(root, true, new Vector3(0.6f));
        var stone = isBomb ? root.AddComponent<Bomb>() : root.AddComponent<Game.Stone>();
        stone.unitCount = unitCount;
        return root;
    }

    public static SceneObject Arrows(string name, int unitCount)
    {
        var root = new SceneObject(name);
        AddBody(root, true, new Vector3(0.1f, 0.1f, 1.5f));
        // The launcher sets an arrow's velocity and leaves its kinematic flag alone: arrows wait dynamic.
        root.GetComponent<Rigidbody>()!.IsKinematic = false;
        root.AddComponent<GunArrow>().unitCount = unitCount;
        return root;
    }

    /// <summary>A template that carries none of the launcher's projectile components.</summary>
    public static SceneObject Inert(string name)
    {
        var root = new SceneObject(name);
        AddBody(root, true, Vector3.One);
        return root;
    }

    private static void AddBody(SceneObject root, bool withBody, Vector3 size)
    {
        root.AddComponent<LaunchProbe>();
        if (withBody)
        {
            // Launched bodies start kinematic, the way they wait in a template.
            var body = root.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = 1f;
        }

        root.AddComponent<BoxCollider>().Size = size;
    }
}
