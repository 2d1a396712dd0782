/*
 * Turns each line in the render world into world-space triangles, worked out again from the eye
 * position on each call. DrawLine picks between two paths: a plain solid line becomes one strip
 * whose segments share their edge points, while a dashed or bordered line goes through DrawPieces,
 * which cuts it into separate quads built by Quad. Both paths fade colours with Fogged and emit
 * through Vertex, which has to run between Rlgl.Begin and Rlgl.End.
 */
using System.Numerics;
using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// Draws line renderers as ribbons turned toward the camera, narrowing or widening from the first
/// point to the last, in raylib's immediate mode (the lines of a frame go out in one batch). A
/// dashed line is cut into pieces by the distance along it; a border is a wider ribbon in the
/// border colour drawn first, with the ribbon itself drawn a hair nearer the camera over it.
/// </summary>
internal static class LineDrawer
{
    /// <summary>
    /// Vertices are taken in threes in this mode, so each four-cornered piece is sent as six.
    /// </summary>
    private const int Triangles = 0x0004;

    public static void Draw(RenderWorld world, Vector3 eye, Vector4 fog)
    {
        for (int i = 0; i < world.Lines.Count; i++)
        {
            DrawLine(world.Lines[i], eye, fog);
        }
    }

    /// <summary>
    /// World units toward the eye; without it the ribbon and its border would lie in the same plane
    /// and compete for depth.
    /// </summary>
    private const float BorderLift = 0.05f;

    private static void DrawLine(LineRenderer line, Vector3 eye, Vector4 fog)
    {
        int count = line.PositionCount;
        // One point has no direction, and count - 1 is a divisor further down.
        if (count < 2)
        {
            return;
        }

        if (line.DashLength > 0f || line.OutlineColor.A > 0f)
        {
            if (line.OutlineColor.A > 0f)
            {
                // Quad halves the total width, so the doubling adds OutlineWidth on each side:
                // width 0.2 with outline 0.05 gives 0.3, or 0.15 from the centre instead of 0.1.
                DrawPieces(line, eye, fog, line.OutlineWidth * 2f, 0f, line.OutlineColor);
            }

            DrawPieces(line, eye, fog, 0f, line.OutlineColor.A > 0f ? BorderLift : 0f, null);
            return;
        }

        Rlgl.Begin(Triangles);
        var previousLeft = Vector3.Zero;
        var previousRight = Vector3.Zero;
        var previousColor = default(Raylib_cs.Color);
        for (int i = 0; i < count; i++)
        {
            var p = line.GetWorldPosition(i);
            // An inner point takes its direction from both neighbours, so the two segments meeting
            // there share one edge; the clamps leave an end point with its single segment.
            var before = line.GetWorldPosition(Math.Max(0, i - 1));
            var after = line.GetWorldPosition(Math.Min(count - 1, i + 1));
            var along = after - before;
            var toEye = eye - p;
            var side = Vector3.Cross(along, toEye);
            // The cross product vanishes when the line points straight at the eye or the
            // neighbours coincide, and normalising it would give NaN.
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

    /// <summary>
    /// The line as separate quads, one per dash (or per segment when solid), <paramref name="extraWidth"/>
    /// wider, moved <paramref name="lift"/> toward the eye, in <paramref name="border"/> or the line's colours.
    /// </summary>
    private static void DrawPieces(LineRenderer line, Vector3 eye, Vector4 fog, float extraWidth, float lift, Platform.Color? border)
    {
        int count = line.PositionCount;
        float dash = line.DashLength;
        // Length of the segments already passed, which carries the dash pattern round corners
        // instead of restarting it.
        float travelled = 0f;
        Rlgl.Begin(Triangles);
        for (int i = 0; i < count - 1; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition(i + 1);
            float length = Vector3.Distance(a, b);
            if (length < 1e-5f)
            {
                continue;
            }

            float from = 0f;
            while (from < length)
            {
                float to = length;
                bool on = true;
                if (dash > 0f)
                {
                    // Even pieces are drawn, odd ones are gaps. With dash 0.5 and travelled 0.8,
                    // piece 1 is a gap up to 0.2 along this segment, then piece 2 is drawn from
                    // 0.2 to 0.7.
                    int piece = (int)MathF.Floor((travelled + from) / dash);
                    float end = ((piece + 1) * dash) - travelled;
                    if (end <= from + 1e-4f)
                    {
                        // Rounding put the start on the boundary itself: the piece is the next one.
                        piece++;
                        end = ((piece + 1) * dash) - travelled;
                    }

                    on = (piece & 1) == 0;
                    // The minimum step keeps the loop advancing however short the dash.
                    to = MathF.Min(length, MathF.Max(end, from + 1e-3f));
                }

                if (on)
                {
                    // Counts by point index, as the solid path does, so widths and colours match
                    // it: halfway along segment 1 of three points is 1.5 / 2 = 0.75.
                    float t0 = (i + (from / length)) / (count - 1);
                    float t1 = (i + (to / length)) / (count - 1);
                    Quad(line, Vector3.Lerp(a, b, from / length), Vector3.Lerp(a, b, to / length), t0, t1, eye, fog, extraWidth, lift, border);
                }

                from = to;
            }

            travelled += length;
        }

        Rlgl.End();
    }

    private static void Quad(LineRenderer line, Vector3 p0, Vector3 p1, float t0, float t1, Vector3 eye, Vector4 fog, float extraWidth, float lift, Platform.Color? border)
    {
        var along = p1 - p0;
        var middle = (p0 + p1) * 0.5f;
        var toEye = eye - middle;
        var side = Vector3.Cross(along, toEye);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
        var near = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) * lift : Vector3.Zero;
        var h0 = side * ((line.WidthAt(t0) + extraWidth) * 0.5f);
        var h1 = side * ((line.WidthAt(t1) + extraWidth) * 0.5f);
        // Fog uses the distance before the lift, so the ribbon fades in step with its border.
        var c0 = Fogged(border ?? line.ColorAt(t0), Vector3.Distance(p0, eye), fog);
        var c1 = Fogged(border ?? line.ColorAt(t1), Vector3.Distance(p1, eye), fog);
        p0 += near;
        p1 += near;
        Vertex(p0 - h0, c0);
        Vertex(p0 + h0, c0);
        Vertex(p1 + h1, c1);
        Vertex(p0 - h0, c0);
        Vertex(p1 + h1, c1);
        Vertex(p1 - h1, c1);
    }

    private static Raylib_cs.Color Fogged(Platform.Color color, float distance, Vector4 fog)
    {
        if (fog.W > 0f)
        {
            // Share of the line's own colour that remains: density 0.02 at distance 50 gives
            // exp(-1), about 0.37. Alpha is left alone.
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
