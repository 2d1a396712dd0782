using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The land beyond a level's field, drawn only: a hedge of bushes along the field's edges that
/// hides the drop to the low land, copses on the low land, and a ring of hills whose far side the
/// haze takes, so the view runs on to a soft horizon in every look. Placed by a fixed sequence
/// from the level's seed, so a level always looks the same.
/// </summary>
internal static class Horizon
{
    private const float HedgeSpacing = 4.4f;

    public static void Build(SceneObject root, SceneryKit kit, Vector2 size, float height, int seed)
    {
        var land = Shapes.Node(root, "Horizon", Vector3.Zero);
        uint state = (uint)(seed * 104729) + 7u;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (1f / (1 << 24));
        }

        Hedge(land, kit, size, height, Next);
        float lowland = height - Scenery.Drop;
        Copses(land, kit, size, lowland, Next);
        Hills(land, kit, size, lowland, Next);

        // The whole horizon never moves: one mesh, a handful of draws instead of a copy per bush and tree.
        MeshMerge.MergeDrawnChildren(land, "Horizon");
    }

    /// <summary>Bushes just outside the far edge and the two long edges; the back edge is behind the camera.</summary>
    private static void Hedge(SceneObject land, SceneryKit kit, Vector2 size, float height, Func<float> next)
    {
        float halfX = size.X * 0.5f;
        float halfZ = size.Y * 0.5f;
        var edges = new (Vector3 From, Vector3 To)[]
        {
            (new Vector3(-halfX - 0.6f, height, halfZ + 0.6f), new Vector3(halfX + 0.6f, height, halfZ + 0.6f)),
            (new Vector3(-halfX - 0.6f, height, -halfZ + 4f), new Vector3(-halfX - 0.6f, height, halfZ + 0.6f)),
            (new Vector3(halfX + 0.6f, height, -halfZ + 4f), new Vector3(halfX + 0.6f, height, halfZ + 0.6f)),
        };
        foreach (var (from, to) in edges)
        {
            int count = (int)(Vector3.Distance(from, to) / HedgeSpacing) + 1;
            for (int i = 0; i <= count; i++)
            {
                var at = Vector3.Lerp(from, to, i / (float)count);
                float w = 3.4f + (next() * 1.8f);
                float h = 1.3f + (next() * 1.3f);
                var material = next() < 0.5f ? kit.Foliage : kit.FoliageDark;
                // Turned at random, so the facets of one bush never line up with the next one's.
                Shapes.Part(land, "Bush", Far(Mesh.Sphere), material, at + new Vector3(0f, h * 0.3f, 0f), new Vector3(w, h, w), new Vector3(0f, next() * 60f, 0f));
            }
        }
    }

    /// <summary>Round-crowned trees (pines in the snow and at night, palms of cactus green in the desert) in clumps on the low land.</summary>
    private static void Copses(SceneObject land, SceneryKit kit, Vector2 size, float lowland, Func<float> next)
    {
        for (int c = 0; c < 5; c++)
        {
            // Ahead and to both sides, never behind the castle.
            float angle = (-0.45f + (next() * 0.9f)) * MathF.PI;
            float reach = 0.62f + (next() * 0.5f);
            var center = new Vector3(MathF.Sin(angle) * size.X * reach * 1.4f, lowland, MathF.Cos(angle) * size.Y * reach);
            for (int t = 0; t < 3; t++)
            {
                var at = center + new Vector3((next() - 0.5f) * 12f, 0f, (next() - 0.5f) * 12f);
                float h = 7f + (next() * 6f);
                Shapes.Part(land, "Trunk", Far(Mesh.Cylinder), kit.Bark, at + new Vector3(0f, h * 0.3f, 0f), new Vector3(0.9f, h * 0.3f, 0.9f));
                if (kit.Theme == LevelTheme.Grass || kit.Theme == LevelTheme.Desert)
                {
                    Shapes.Part(land, "Crown", Far(Mesh.Sphere), next() < 0.5f ? kit.Foliage : kit.FoliageDark, at + new Vector3(0f, h * 0.75f, 0f), new Vector3(h * 0.7f, h * 0.6f, h * 0.7f));
                }
                else
                {
                    Shapes.Part(land, "Crown", Far(Mesh.Cone), next() < 0.5f ? kit.Foliage : kit.FoliageDark, at + new Vector3(0f, h * 0.7f, 0f), new Vector3(h * 0.5f, h * 0.9f, h * 0.5f));
                }
            }
        }
    }

    /// <summary>
    /// The coarsest version of a round shape (six sides): the land beyond the field is far and
    /// soft, all of it is drawn every frame as one mesh, and the software renderer pays per triangle.
    /// </summary>
    private static Mesh Far(Mesh mesh)
    {
        while (mesh.LowDetail is { } coarser)
        {
            mesh = coarser;
        }

        return mesh;
    }

    /// <summary>
    /// The low land and its hills: one ring-shaped mesh from just under the field's edge out to
    /// where the haze has taken everything, flat near the field, rolling up into hills farther
    /// out and down again beyond them. One piece with no part of it drawn over another: the
    /// software renderer pays for every pixel of every surface, hidden or not, so the low land
    /// is not a slab under the field and the hills. The flat land is in the low land's colour,
    /// the hills in their own.
    /// </summary>
    private static void Hills(SceneObject land, SceneryKit kit, Vector2 size, float lowland, Func<float> next)
    {
        const int Segments = 48;
        // Rows outward: the field's edge (tucked under the cliff), then rings measured in half the
        // field's size (wider across than deep), the hills rising between the second and the last.
        float[] reach = [0f, 1.35f, 1.9f, 2.5f, 3.2f, 4.2f, 6f, 9f, 30f];
        float[] rise = [0f, 0f, 0.35f, 0.85f, 1f, 0.9f, 0.8f, 0.35f, 0f];
        const int HillsFrom = 1;
        const int HillsTo = 7;
        // A few bumps around the ring, each its own height and width.
        var bumps = new (float At, float Height, float Width)[9];
        for (int b = 0; b < bumps.Length; b++)
        {
            bumps[b] = ((b + next()) / bumps.Length * MathF.Tau, 14f + (next() * 26f), 0.35f + (next() * 0.4f));
        }

        var vertices = new Vector3[(Segments + 1) * reach.Length];
        var edge = new Vector2((size.X * 0.5f) - 0.3f, (size.Y * 0.5f) - 0.3f);
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            float height = 10f;
            foreach (var (at, h, width) in bumps)
            {
                float d = MathF.Abs(MathF.IEEERemainder(a - at, MathF.Tau));
                height += h * MathF.Exp(-(d * d) / (width * width));
            }

            var across = new Vector2(MathF.Sin(a) * size.X * 0.5f * 1.3f, MathF.Cos(a) * size.Y * 0.5f);
            for (int r = 0; r < reach.Length; r++)
            {
                // The first row lies on the field's outline, in the direction of the ring's point.
                var flat = r == 0 ? across * MathF.Min(edge.X / MathF.Max(MathF.Abs(across.X), 1e-4f), edge.Y / MathF.Max(MathF.Abs(across.Y), 1e-4f)) : across * reach[r];
                vertices[(i * reach.Length) + r] = new Vector3(flat.X, lowland + (rise[r] * height), flat.Y);
            }
        }

        var flatLand = new List<int>(Segments * 6 * 3);
        var hills = new List<int>(Segments * 6 * (HillsTo - HillsFrom));
        for (int i = 0; i < Segments; i++)
        {
            for (int r = 0; r < reach.Length - 1; r++)
            {
                int a = (i * reach.Length) + r;
                int b = a + reach.Length;
                // Wound so the face looks up (outward from the land).
                (r >= HillsFrom && r < HillsTo ? hills : flatLand).AddRange([a, a + 1, b, b, a + 1, b + 1]);
            }
        }

        int[] indices = [.. flatLand, .. hills];
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            var v0 = vertices[indices[t]];
            var n = Vector3.Cross(vertices[indices[t + 1]] - v0, vertices[indices[t + 2]] - v0);
            normals[indices[t]] += n;
            normals[indices[t + 1]] += n;
            normals[indices[t + 2]] += n;
        }

        for (int v = 0; v < normals.Length; v++)
        {
            var n = Vector3.Normalize(normals[v]);
            normals[v] = n.Y < 0f ? -n : n;
        }

        var mesh = Mesh.Create("Hills", vertices, indices, normals, [new SubMesh(0, flatLand.Count), new SubMesh(flatLand.Count, hills.Count)]);
        var part = Shapes.Part(land, "Hills", mesh, kit.Lowland, Vector3.Zero, Vector3.One);
        part.GetComponent<MeshRenderer>()!.SharedMaterials = [kit.Lowland, kit.Hill];
    }
}
