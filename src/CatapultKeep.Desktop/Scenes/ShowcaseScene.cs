/*
 * Assembles the showcase scene in code. Build sets fog and sky, adds the camera, fills a World
 * object with ground, primitives, castle and forest, then creates the flight line, burst, HUD and
 * sound source. Last comes the ShowcaseDriver, which receives references to those pieces and does
 * the per-frame work; the primitives turn by their own Spinner components. Placement is by fixed
 * formulas with no random numbers, so each run lays out the same scene.
 */
using System.Numerics;
using CatapultKeep.Platform;
using PColor = CatapultKeep.Platform.Color;

namespace CatapultKeep.Desktop;

/// <summary>
/// A scene that shows everything the drawing, UI, input and sound layers can do: lit primitives
/// in fog under a gradient sky, see-through and glowing surfaces, a flight line that narrows to
/// its end, particle bursts, and a HUD with every widget kind. The joystick (drag, WASD or arrows)
/// swings the line; holding the pointer (or Space) brightens it; the buttons click and play sounds.
/// </summary>
internal static class ShowcaseScene
{
    public static void Build(Engine engine)
    {
        var scene = engine.Scene;
        var settings = engine.GetSystem<RenderSettings>();
        settings.Fog = true;
        // The same colour as the sky's second one below; change both together, or distant objects
        // will fade to a tone the sky lacks.
        settings.FogColor = PColor.FromHex("#C9D6E3");
        settings.FogDensity = 0.022f;
        settings.Sky = new SkyMaterial("Showcase Sky", PColor.FromHex("#3F78C8"), PColor.FromHex("#C9D6E3"), PColor.FromHex("#6B6456"));

        SceneKit.MainCamera(scene, new Vector3(0f, 5.5f, -13f), new Vector3(0f, 1.2f, 6f), 55f);
        var world = scene.CreateObject("World");
        BuildGround(world);
        BuildPrimitives(world);
        BuildCastle(world);
        BuildForest(world);

        var lineObject = scene.CreateObject("Flight Line");
        var line = lineObject.AddComponent<LineRenderer>();
        line.StartWidth = 0.5f;
        line.EndWidth = 0.01f;
        line.StartColor = new PColor(1f, 1f, 1f, 0.95f);
        line.EndColor = new PColor(1f, 0.85f, 0.3f, 0.9f);

        var effects = scene.CreateObject("Burst");
        effects.LocalPosition = new Vector3(4.5f, 0.4f, 9f);
        var burst = effects.AddComponent<ParticleBurst>();
        burst.Count = 90;
        burst.MaxParticles = 400;
        burst.MinSpeed = 3f;
        burst.MaxSpeed = 7.5f;
        burst.SpreadAngle = 55f;
        burst.MinLifetime = 0.9f;
        burst.MaxLifetime = 1.8f;
        burst.StartSize = 0.28f;
        burst.EndSize = 0.05f;
        burst.StartColor = PColor.FromHex("#FFD24A");
        // Alpha zero lets particles fade out as they shrink instead of vanishing at the end of
        // their life.
        burst.EndColor = new PColor(0.9f, 0.25f, 0.1f, 0f);

        var hud = ShowcaseHud.Build(engine);
        // Shares the burst's object, so the source sits where the burst is. The driver plays its
        // button sounds through it too.
        var sounds = effects.AddComponent<AudioSource>();
        var driver = scene.CreateObject("Showcase Driver").AddComponent<ShowcaseDriver>();
        driver.Line = line;
        driver.Burst = burst;
        driver.Hud = hud;
        driver.Sounds = sounds;
        // Found by name, so the strings must match those used when World and Castle were created.
        // A missing World fails here, while a missing castle only leaves the health bar unmoved.
        driver.Castle = scene.FindRoot("World")!.FindChild("Castle");
    }

    private static void BuildGround(SceneObject world)
    {
        SceneKit.Part(world, "Ground", Mesh.Plane, new Vector3(0f, 0f, 30f), new Vector3(160f, 1f, 160f), SceneKit.Lit("Grass", "#5E9B45"));
        // Raised 0.01 above the grass so the two flat surfaces do not share a plane and flicker.
        SceneKit.Part(world, "Road", Mesh.Plane, new Vector3(0f, 0.01f, 20f), new Vector3(3f, 1f, 60f), SceneKit.Lit("Road", "#B59C73"));
    }

    private static void BuildPrimitives(SceneObject world)
    {
        // A plain group that does not turn itself; the parts carry the spinners. It joins the
        // scene before it gets children, so Part registers each one through the scene.
        var spinning = new SceneObject("Primitives");
        world.Scene!.Add(spinning, world);
        // Height is the y of the shape's centre, chosen per mesh because all five are drawn at
        // scale one.
        var shapes = new (Mesh Mesh, string Hex, float Height)[]
        {
            (Mesh.Cube, "#D9534F", 0.5f), (Mesh.Sphere, "#F0AD4E", 0.5f), (Mesh.Cylinder, "#5BC0DE", 1f),
            (Mesh.Capsule, "#9B59B6", 1f), (Mesh.Cone, "#5CB85C", 0.5f),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var (mesh, hex, height) = shapes[i];
            // Spreads the five shapes evenly from -5 to 5, while their speeds rise from 25 to 65
            // degrees per second.
            float x = -5f + (i * 2.5f);
            var part = SceneKit.Part(spinning, mesh.Name, mesh, new Vector3(x, height, 2f), Vector3.One, SceneKit.Lit(mesh.Name, hex));
            part.AddComponent<Spinner>().DegreesPerSecond = 25f + (i * 10f);
        }

        var glass = SceneKit.Part(spinning, "Glass", Mesh.Sphere, new Vector3(-2.5f, 1.1f, 5.5f), new Vector3(1.6f), new Material("Glass", new PColor(0.55f, 0.8f, 1f, 0.45f)));
        glass.AddComponent<Spinner>().DegreesPerSecond = 10f;
        SceneKit.Part(spinning, "Glow", Mesh.Sphere, new Vector3(2.5f, 1.3f, 5.5f), new Vector3(0.9f), new Material("Glow", PColor.FromHex("#FFE08A")) { Emission = new PColor(0.6f, 0.45f, 0.1f) });
        SceneKit.Part(spinning, "Marker", Mesh.Cylinder, new Vector3(1.3f, 0.03f, 4.6f), new Vector3(1.2f, 0.02f, 1.2f), new Material("Aim", new PColor(1f, 0.3f, 0.25f, 0.8f)) { Unlit = true });
    }

    private static void BuildCastle(SceneObject world)
    {
        var castle = new SceneObject("Castle") { LocalPosition = new Vector3(-7.5f, 0f, 12f) };
        world.Scene!.Add(castle, world);
        var stone = SceneKit.Lit("Stone", "#A8A39A");
        var roof = SceneKit.Lit("Roof", "#8E3B2E");
        SceneKit.Part(castle, "Keep", Mesh.Cube, new Vector3(0f, 1.6f, 0f), new Vector3(3f, 3.2f, 3f), stone);
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks the side and the high bit front or back: 0 to 3 give (-1.8,
            // -1.8), (1.8, -1.8), (-1.8, 1.8) and (1.8, 1.8). These are relative to the castle,
            // 0.3 beyond the keep's half width of 1.5.
            float x = (i % 2 == 0 ? -1f : 1f) * 1.8f;
            float z = (i < 2 ? -1f : 1f) * 1.8f;
            SceneKit.Part(castle, "Tower", Mesh.Cylinder, new Vector3(x, 2.2f, z), new Vector3(1.1f, 2.2f, 1.1f), stone);
            SceneKit.Part(castle, "Roof", Mesh.Cone, new Vector3(x, 5.0f, z), new Vector3(1.5f, 1.4f, 1.5f), roof);
        }
    }

    private static void BuildForest(SceneObject world)
    {
        var trunk = SceneKit.Lit("Trunk", "#6B4A2B");
        var leaves = SceneKit.Lit("Leaves", "#2F6B3A");
        var rock = SceneKit.Lit("Rock", "#8A8A86");
        for (int i = 0; i < 26; i++)
        {
            float z = 14f + (i * 3.2f);
            // Even trees go left and odd ones right. The remainder scatters the distance between 6
            // and 12 in a pattern that repeats after seven trees: i = 3 gives 111 % 7 = 6, so x =
            // 12.
            float x = (i % 2 == 0 ? -1f : 1f) * (6f + ((i * 37) % 7));
            var tree = new SceneObject("Tree") { LocalPosition = new Vector3(x, 0f, z) };
            world.Scene!.Add(tree, world);
            SceneKit.Part(tree, "Trunk", Mesh.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.8f, 0.35f), trunk);
            SceneKit.Part(tree, "Crown", Mesh.Cone, new Vector3(0f, 2.6f, 0f), new Vector3(2f, 2.6f, 2f), leaves);
            if (i % 3 == 0)
            {
                // Every third tree adds a rock across the road, nearer the middle: x = 12 puts it
                // at -7.2. It hangs under world because its coordinates are not relative to the
                // tree.
                SceneKit.Part(world, "Rock", Mesh.Sphere, new Vector3(-x * 0.6f, 0.2f, z + 1f), new Vector3(1.2f, 0.6f, 1f), rock);
            }
        }
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update()
    {
        var e = SceneObject.LocalEulerAngles;
        // Scaling by the frame's duration keeps the speed independent of frame rate: 30 degrees
        // per second over a 0.02 s frame turns 0.6 degrees.
        SceneObject.LocalEulerAngles = new Vector3(e.X, e.Y + (DegreesPerSecond * Time.DeltaTime), e.Z);
    }
}
