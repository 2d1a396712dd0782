using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Wires the castle's launcher into a level: the control on the turntable with its tuned values,
/// the flight-path line and the aim marker, a flat gold ring that lies on the ground where the
/// shot will land.
/// </summary>
internal static class LauncherRig
{
    private static readonly Lazy<Mesh> s_ring = new(() => BuildRing("Aim Ring", 0.85f, 1.25f, 48));

    /// <summary>The aim marker's ring: in the object's XY plane facing +Z, which the marker turns to face up.</summary>
    public static Mesh RingMesh => s_ring.Value;

    public static Control Wire(SceneObject levelRoot, CastleFigure.Parts castle, LauncherSettings settings, Palette p, Engine engine, SceneryKit? kit = null)
    {
        castle.VerticalModule.LocalEulerAngles = new Vector3(settings.StartTilt, 0f, 0f);
        var control = castle.Launcher.AddComponent<Control>();
        control.verticalModule = castle.VerticalModule;
        control.bulletPosition = castle.LaunchPoint;
        control.sensivityRotate = settings.SensivityRotate;
        control.maxHorisontalRotate = settings.MaxHorisontalRotate;
        control.maxUpVerticalRotate = settings.MaxUpVerticalRotate;
        control.maxDownVerticalRotate = settings.MaxDownVerticalRotate;
        control.defaultForce = settings.DefaultForce;
        control.addForce = settings.AddForce;

        var marker = Shapes.Node(levelRoot, "AimMarker", castle.Castle.LocalPosition + new Vector3(0f, 0.2f, 20f));
        marker.LocalScale = new Vector3(1.2f);
        var ring = marker.AddComponent<MeshRenderer>();
        ring.Mesh = RingMesh;
        ring.SharedMaterial = kit is null ? p.AimRing : kit.AimRing;
        var theme = kit?.Theme;
        // Hidden until the player holds the pointer to aim.
        ring.Enabled = false;
        marker.AddComponent<Aim>();

        var path = Shapes.Node(levelRoot, "Trajectory", Vector3.Zero);
        var line = path.AddComponent<LineRenderer>();
        line.SharedMaterial = p.Trajectory;
        // Dashes in the look's own colour inside a dark border: the arc reads over grass, sand,
        // snow and the night's ground alike, and the gaps show which way it runs.
        var core = theme?.FlightPath ?? new Color(1f, 0.97f, 0.85f);
        line.StartColor = core;
        line.EndColor = core;
        line.OutlineColor = theme?.FlightPathEdge ?? new Color(0.1f, 0.07f, 0.04f);
        line.OutlineWidth = 0.09f;
        line.DashLength = 1.4f;
        line.UseWorldSpace = true;
        line.Enabled = false;
        var trajectory = path.AddComponent<Trajectory>();
        trajectory.lineRenderer = line;
        trajectory.Aim = marker;
        trajectory._mask = engine.Layers.Mask(GameLayers.Ground, GameLayers.Default);
        return control;
    }

    /// <summary>A flat ring with four ticks pointing in, between two radii, facing +Z.</summary>
    private static Mesh BuildRing(string name, float inner, float outer, int segments)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            vertices.Add(dir * inner);
            vertices.Add(dir * outer);
        }

        for (int i = 0; i < segments; i++)
        {
            int k = i * 2;
            indices.AddRange([k, k + 1, k + 3, k, k + 3, k + 2]);
        }

        for (int t = 0; t < 4; t++)
        {
            float a = t * MathF.PI * 0.5f;
            var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var across = new Vector3(-along.Y, along.X, 0f) * 0.06f;
            int b = vertices.Count;
            vertices.AddRange([(along * 0.35f) - across, (along * 0.35f) + across, (along * inner) + across, (along * inner) - across]);
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }

        var normals = Enumerable.Repeat(Vector3.UnitZ, vertices.Count).ToArray();
        return Mesh.Create(name, [.. vertices], [.. indices], normals);
    }
}
