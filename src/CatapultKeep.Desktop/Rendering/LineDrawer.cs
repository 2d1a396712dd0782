using System.Numerics;
using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// Draws line renderers as ribbons turned toward the camera, narrowing or widening from the first
/// point to the last, in raylib's immediate mode (the lines of a frame go out in one batch).
/// </summary>
internal static class LineDrawer
{
    private const int Triangles = 0x0004;

    public static void Draw(RenderWorld world, Vector3 eye, Vector4 fog)
    {
        for (int i = 0; i < world.Lines.Count; i++)
        {
            DrawLine(world.Lines[i], eye, fog);
        }
    }

    private static void DrawLine(LineRenderer line, Vector3 eye, Vector4 fog)
    {
        int count = line.PositionCount;
        if (count < 2)
        {
            return;
        }

        Rlgl.Begin(Triangles);
        var previousLeft = Vector3.Zero;
        var previousRight = Vector3.Zero;
        var previousColor = default(Raylib_cs.Color);
        for (int i = 0; i < count; i++)
        {
            var p = line.GetWorldPosition(i);
            var before = line.GetWorldPosition(Math.Max(0, i - 1));
            var after = line.GetWorldPosition(Math.Min(count - 1, i + 1));
            var along = after - before;
            var toEye = eye - p;
            var side = Vector3.Cross(along, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float t = (float)i / (count - 1);
            var half = side * (line.WidthAt(t) * 0.5f);
            var left = p - half;
            var right = p + half;
            var color = Fogged(line.ColorAt(t), Vector3.Distance(p, eye), fog);
            if (i > 0)
            {
                Vertex(previousLeft, previousColor);
                Vertex(previousRight, previousColor);
                Vertex(right, color);
                Vertex(previousLeft, previousColor);
                Vertex(right, color);
                Vertex(left, color);
            }

            previousLeft = left;
            previousRight = right;
            previousColor = color;
        }

        Rlgl.End();
    }

    private static Raylib_cs.Color Fogged(Platform.Color color, float distance, Vector4 fog)
    {
        if (fog.W > 0f)
        {
            float through = MathF.Exp(-MathF.Pow(fog.W * distance, 2f));
            color = new Platform.Color(
                fog.X + ((color.R - fog.X) * through),
                fog.Y + ((color.G - fog.Y) * through),
                fog.Z + ((color.B - fog.Z) * through),
                color.A);
        }

        return WorldRenderer.ToRaylib(color);
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
