using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A level's ground and scenery: the field (a slab of turf over a cliff of earth), the low land
/// far below its edges, beaten paths from the spawn points to the castle's gate, a scatter of
/// small ground cover, and the obstacles of the level file, each solid over its footprint.
/// </summary>
internal static class Scenery
{
    /// <summary>The obstacle looks a level file may name.</summary>
    public static IReadOnlyList<string> Looks { get; } = ["rock", "hut", "tree", "pine", "ruin", "cactus", "ice", "tomb"];

    private const float TurfDepth = 0.2f;
    private const float CliffDepth = 8.8f;

    /// <summary>How far the low land lies below the field's top.</summary>
    public const float Drop = TurfDepth + CliffDepth;

    /// <summary>
    /// The field: a turf slab whose top is the ground height, tagged "Ground" on the "Ground"
    /// layer, solid, drawn; the earth cliff under it and the low land around are drawn only, so
    /// whatever goes over the edge falls past them to below the level's floor. Returns the turf,
    /// whose scale is the field's size (the walkable surface is built from it). Without
    /// <paramref name="withLowland"/> the land around is left to the caller (a level's horizon
    /// lays it in one piece with its hills).
    /// </summary>
    public static SceneObject Ground(SceneObject root, SceneryKit kit, Engine engine, Vector2 size, float height, bool withLowland = true)
    {
        int groundLayer = GameLayers.Of(engine, GameLayers.Ground);
        var ground = Shapes.Node(root, "Ground", new Vector3(0f, height, 0f));
        ground.Tag = GameTags.Ground;
        ground.Layer = groundLayer;
        var turf = Shapes.Box(ground, "Turf", kit.Ground, new Vector3(0f, -TurfDepth * 0.5f, 0f), new Vector3(size.X, TurfDepth, size.Y));
        turf.Tag = GameTags.Ground;
        turf.Layer = groundLayer;
        // The collider sits on the tagged ground object itself (not the scaled turf), so a landing
        // contact finds the "Ground" tag on the object of the shape it touched.
        Shapes.HitBox(ground, new Vector3(0f, -0.5f, 0f), new Vector3(size.X, 1f, size.Y));
        Shapes.Part(ground, "Cliff", CliffWalls, kit.Earth, new Vector3(0f, -TurfDepth - (CliffDepth * 0.5f), 0f), new Vector3(size.X - 0.02f, CliffDepth, size.Y - 0.02f));
        if (withLowland)
        {
            Lowland(root, kit, size, height - Drop);
        }

        return turf;
    }

    /// <summary>The four sides of a box, without its top and bottom: the turf lies on the cliff and nothing looks at it from below.</summary>
    internal static Mesh CliffWalls => s_cliffWalls.Value;

    private static readonly Lazy<Mesh> s_cliffWalls = new(() => WithoutFlatFaces(Mesh.Cube, "Cliff Walls"));

    private const float LowlandReach = 2400f;

    /// <summary>
    /// The low land as a frame of four slabs round the field's footprint: under the field itself
    /// it would never show, yet a software renderer would paint it there every frame.
    /// </summary>
    private static void Lowland(SceneObject root, SceneryKit kit, Vector2 size, float top)
    {
        float y = top - 0.5f;
        float side = (LowlandReach - size.X) * 0.5f;
        float end = (LowlandReach - size.Y) * 0.5f;
        float sideX = (size.X + side) * 0.5f;
        float endZ = (size.Y + end) * 0.5f;
        Shapes.Box(root, "Lowland", kit.Lowland, new Vector3(0f, y, endZ), new Vector3(LowlandReach, 1f, end));
        Shapes.Box(root, "Lowland", kit.Lowland, new Vector3(0f, y, -endZ), new Vector3(LowlandReach, 1f, end));
        Shapes.Box(root, "Lowland", kit.Lowland, new Vector3(sideX, y, 0f), new Vector3(side, 1f, size.Y));
        Shapes.Box(root, "Lowland", kit.Lowland, new Vector3(-sideX, y, 0f), new Vector3(side, 1f, size.Y));
    }

    /// <summary>A copy of <paramref name="mesh"/> without the triangles that face straight up or down (and their corners).</summary>
    private static Mesh WithoutFlatFaces(Mesh mesh, string name)
    {
        var normals = mesh.Normals;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var keptVertices = new List<Vector3>();
        var keptNormals = new List<Vector3>();
        var kept = new List<int>(indices.Length);
        var renumbered = new Dictionary<int, int>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            if (MathF.Abs(normals[indices[t]].Y + normals[indices[t + 1]].Y + normals[indices[t + 2]].Y) >= 1.5f)
            {
                continue;
            }

            for (int k = 0; k < 3; k++)
            {
                int old = indices[t + k];
                if (!renumbered.TryGetValue(old, out int now))
                {
                    now = keptVertices.Count;
                    renumbered[old] = now;
                    keptVertices.Add(vertices[old]);
                    keptNormals.Add(normals[old]);
                }

                kept.Add(now);
            }
        }

        return Mesh.Create(name, [.. keptVertices], [.. kept], [.. keptNormals]);
    }

    /// <summary>A strip of beaten earth from <paramref name="from"/> to <paramref name="to"/>, just above the turf.</summary>
    public static void Path(SceneObject parent, SceneryKit kit, Vector3 from, Vector3 to, float width, int index)
    {
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float length = flat.Length();
        if (length < 0.5f)
        {
            return;
        }

        float yaw = MathF.Atan2(flat.X, flat.Z) * Euler.RadToDeg;
        var middle = (from + to) * 0.5f;
        // Paths are stacked a hair apart so two crossing paths never flicker into each other.
        float lift = 0.015f + (index * 0.004f);
        Shapes.Box(parent, "Path", kit.Path, new Vector3(middle.X, from.Y + lift, middle.Z), new Vector3(width, 0.02f, length), new Vector3(0f, yaw, 0f));
    }

    /// <summary>
    /// Small ground cover spread over the field without touching the castle's or the obstacles'
    /// ground: tufts, flowers and pebbles, snow lumps in the snow. Placed by a fixed sequence
    /// from <paramref name="seed"/>, so a level always looks the same.
    /// </summary>
    public static void Cover(SceneObject parent, SceneryKit kit, Vector2 size, float height, int seed, IReadOnlyList<Footprint> keepClear, int count)
    {
        uint state = (uint)(seed * 7919) + 17u;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (1f / (1 << 24));
        }

        int placed = 0;
        for (int attempt = 0; attempt < count * 4 && placed < count; attempt++)
        {
            var at = new Vector3((Next() - 0.5f) * (size.X - 2f), height, (Next() - 0.5f) * (size.Y - 2f));
            float kind = Next();
            float scale = 0.6f + (Next() * 0.7f);
            if (IsCovered(at, keepClear))
            {
                continue;
            }

            placed++;
            if (kit.Snowy)
            {
                Shapes.Ball(parent, "Snow Lump", kit.Tuft, at, new Vector3(0.9f, 0.35f, 0.7f) * scale);
            }
            else if (kind < 0.6f)
            {
                Shapes.Cone(parent, "Tuft", kit.Tuft, at + new Vector3(0f, 0.18f * scale, 0f), 0.36f * scale, 0.3f * scale);
            }
            else if (kind < 0.85f)
            {
                Shapes.Ball(parent, "Flower", kit.Accent, at + new Vector3(0f, 0.1f * scale, 0f), new Vector3(0.16f * scale));
            }
            else
            {
                Shapes.Ball(parent, "Pebble", kit.RockDark, at, new Vector3(0.4f, 0.2f, 0.32f) * scale);
            }
        }
    }

    /// <summary>
    /// An obstacle of the level file: a solid box over its footprint (<paramref name="size"/> is
    /// its width, height and depth), drawn as its look.
    /// </summary>
    public static SceneObject Obstacle(SceneObject parent, SceneryKit kit, string look, Vector3 position, Vector3 size, float rotationY, int index)
    {
        var item = Shapes.Node(parent, $"{look}_{index}", position, new Vector3(0f, rotationY, 0f));
        Shapes.HitBox(item, new Vector3(0f, size.Y * 0.5f, 0f), size);
        float w = size.X;
        float h = size.Y;
        float d = size.Z;
        float thin = MathF.Min(w, d);
        switch (look)
        {
            case "hut":
                Shapes.Box(item, "Walls", kit.Masonry, new Vector3(0f, h * 0.3f, 0f), new Vector3(w * 0.9f, h * 0.6f, d * 0.9f));
                Shapes.Cone(item, "Roof", kit.Bark, new Vector3(0f, h * 0.82f, 0f), h * 0.45f, MathF.Max(w, d) * 1.35f);
                Shapes.Box(item, "Door", kit.Bark, new Vector3(0f, h * 0.2f, d * 0.46f), new Vector3(w * 0.26f, h * 0.4f, 0.06f));
                Shapes.Box(item, "Window", kit.Accent, new Vector3(w * 0.3f, h * 0.36f, d * 0.455f), new Vector3(w * 0.18f, h * 0.14f, 0.05f));
                break;
            case "tree":
                Shapes.Rod(item, "Trunk", kit.Bark, new Vector3(0f, h * 0.35f, 0f), h * 0.7f, thin * 0.22f);
                Shapes.Ball(item, "Crown", kit.Foliage, new Vector3(0f, h * 0.95f, 0f), new Vector3(w * 1.15f, h * 0.75f, d * 1.15f));
                Shapes.Ball(item, "Crown", kit.FoliageDark, new Vector3(w * 0.25f, h * 0.75f, -d * 0.15f), new Vector3(w * 0.75f, h * 0.55f, d * 0.75f));
                break;
            case "pine":
                Shapes.Rod(item, "Trunk", kit.Bark, new Vector3(0f, h * 0.25f, 0f), h * 0.5f, thin * 0.18f);
                for (int tier = 0; tier < 3; tier++)
                {
                    float y = h * (0.55f + (tier * 0.38f));
                    float across = thin * (1.35f - (tier * 0.32f));
                    Shapes.Cone(item, "Needles", tier % 2 == 0 ? kit.FoliageDark : kit.Foliage, new Vector3(0f, y, 0f), h * 0.55f, across);
                }

                if (kit.Snowy)
                {
                    Shapes.Cone(item, "Snowcap", kit.Snowcap, new Vector3(0f, h * 1.42f, 0f), h * 0.22f, thin * 0.34f);
                }

                break;
            case "ruin":
                Shapes.Box(item, "Wall", kit.Masonry, new Vector3(-w * 0.22f, h * 0.5f, 0f), new Vector3(w * 0.5f, h, d * 0.35f));
                Shapes.Box(item, "Wall", kit.MasonryDark, new Vector3(w * 0.25f, h * 0.3f, 0f), new Vector3(w * 0.42f, h * 0.6f, d * 0.35f), new Vector3(0f, 0f, 6f));
                Shapes.Box(item, "Block", kit.MasonryDark, new Vector3(w * 0.2f, h * 0.1f, d * 0.32f), new Vector3(w * 0.3f, h * 0.2f, d * 0.28f), new Vector3(0f, 25f, 0f));
                break;
            case "cactus":
                Shapes.Pill(item, "Stem", kit.Foliage, new Vector3(0f, h * 0.5f, 0f), h, thin * 0.34f);
                Shapes.Pill(item, "Arm", kit.Foliage, new Vector3(-w * 0.26f, h * 0.55f, 0f), h * 0.38f, thin * 0.22f);
                Shapes.Pill(item, "Arm", kit.FoliageDark, new Vector3(w * 0.24f, h * 0.68f, 0f), h * 0.3f, thin * 0.2f);
                Shapes.Pill(item, "Elbow", kit.Foliage, new Vector3(-w * 0.14f, h * 0.42f, 0f), w * 0.26f, thin * 0.2f, new Vector3(0f, 0f, 90f));
                Shapes.Ball(item, "Bloom", kit.Accent, new Vector3(0f, h, 0f), new Vector3(thin * 0.16f));
                break;
            case "ice":
                Shapes.Box(item, "Crystal", kit.Ice, new Vector3(0f, h * 0.45f, 0f), new Vector3(w * 0.45f, h * 0.9f, d * 0.45f), new Vector3(6f, 30f, 8f));
                Shapes.Box(item, "Crystal", kit.Ice, new Vector3(w * 0.25f, h * 0.3f, d * 0.15f), new Vector3(w * 0.3f, h * 0.6f, d * 0.3f), new Vector3(-12f, 10f, -18f));
                Shapes.Box(item, "Crystal", kit.Ice, new Vector3(-w * 0.22f, h * 0.22f, -d * 0.18f), new Vector3(w * 0.28f, h * 0.44f, d * 0.28f), new Vector3(14f, 60f, 16f));
                break;
            case "tomb":
                Shapes.Ball(item, "Mound", kit.Earth, new Vector3(0f, 0f, d * 0.1f), new Vector3(w * 0.8f, h * 0.3f, d * 0.9f));
                Shapes.Box(item, "Stone", kit.Rock, new Vector3(0f, h * 0.38f, -d * 0.3f), new Vector3(w * 0.55f, h * 0.76f, d * 0.18f));
                Shapes.Disc(item, "Arch", kit.Rock, new Vector3(0f, h * 0.76f, -d * 0.3f), w * 0.55f, d * 0.18f, new Vector3(90f, 0f, 0f));
                Shapes.Box(item, "Cross", kit.Accent, new Vector3(0f, h * 0.5f, -d * 0.2f), new Vector3(w * 0.08f, h * 0.3f, 0.03f));
                break;
            default:
                Shapes.Ball(item, "Boulder", kit.Rock, new Vector3(0f, h * 0.45f, 0f), new Vector3(w, h * 0.95f, d));
                Shapes.Ball(item, "Boulder", kit.RockDark, new Vector3(w * 0.3f, h * 0.25f, d * 0.22f), new Vector3(w * 0.55f, h * 0.55f, d * 0.6f));
                Shapes.Ball(item, "Boulder", kit.RockDark, new Vector3(-w * 0.32f, h * 0.18f, -d * 0.2f), new Vector3(w * 0.5f, h * 0.4f, d * 0.5f));
                if (kit.Snowy)
                {
                    Shapes.Ball(item, "Snowcap", kit.Snowcap, new Vector3(0f, h * 0.85f, 0f), new Vector3(w * 0.7f, h * 0.25f, d * 0.7f));
                }

                break;
        }

        return item;
    }

    private static bool IsCovered(Vector3 at, IReadOnlyList<Footprint> footprints)
    {
        foreach (var f in footprints)
        {
            // A generous round clearance is enough for where cover may not grow.
            float reach = (MathF.Max(f.Size.X, f.Size.Z) * 0.75f) + 0.5f;
            float dx = at.X - f.Center.X;
            float dz = at.Z - f.Center.Z;
            if ((dx * dx) + (dz * dz) < reach * reach)
            {
                return true;
            }
        }

        return false;
    }
}
