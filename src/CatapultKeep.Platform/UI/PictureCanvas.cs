using System.Numerics;

namespace CatapultKeep.Platform;

/// <summary>
/// Paints anti-aliased shapes onto a <see cref="Picture"/>. Coordinates, widths and radii are
/// fractions of the picture's width (x right, y down; 0..1 across a square picture), so one drawing
/// serves every resolution. Each shape is blended over what is already there. Angles are in
/// degrees, 0 pointing right and growing clockwise.
/// </summary>
public sealed class PictureCanvas
{
    private readonly Picture _picture;
    private readonly byte[] _pixels;
    private readonly float _scale;

    internal PictureCanvas(Picture picture, byte[] pixels)
    {
        _picture = picture;
        _pixels = pixels;
        _scale = picture.Width;
    }

    /// <summary>Width in pixels.</summary>
    public int Width => _picture.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => _picture.Height;

    /// <summary>Sets every pixel to one colour (no blending).</summary>
    public void Clear(Color color)
    {
        byte r = Color.ToByte(color.R), g = Color.ToByte(color.G), b = Color.ToByte(color.B), a = Color.ToByte(color.A);
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>A filled disc; coordinates are fractions of the width.</summary>
    public void Circle(Vector2 center, float radius, Color color) =>
        Fill(center - new Vector2(radius), center + new Vector2(radius), color, p => Vector2.Distance(p, center) - radius);

    /// <summary>A ring of <paramref name="width"/> around <paramref name="center"/>.</summary>
    public void Ring(Vector2 center, float radius, float width, Color color)
    {
        float outer = radius + (width * 0.5f);
        Fill(center - new Vector2(outer), center + new Vector2(outer), color, p => MathF.Abs(Vector2.Distance(p, center) - radius) - (width * 0.5f));
    }

    /// <summary>Part of a ring from <paramref name="startDegrees"/> clockwise to <paramref name="endDegrees"/>, with round ends.</summary>
    public void Arc(Vector2 center, float radius, float width, float startDegrees, float endDegrees, Color color)
    {
        float sweep = endDegrees - startDegrees;
        var startPoint = center + (radius * Direction(startDegrees));
        var endPoint = center + (radius * Direction(endDegrees));
        float outer = radius + (width * 0.5f);
        Fill(center - new Vector2(outer), center + new Vector2(outer), color, p =>
        {
            var d = p - center;
            float angle = Euler.Wrap360((MathF.Atan2(d.Y, d.X) * Euler.RadToDeg) - startDegrees);
            if (angle <= sweep)
            {
                return MathF.Abs(d.Length() - radius) - (width * 0.5f);
            }

            return MathF.Min(Vector2.Distance(p, startPoint), Vector2.Distance(p, endPoint)) - (width * 0.5f);
        });
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var pad = new Vector2(width);
        Fill(Vector2.Min(a, b) - pad, Vector2.Max(a, b) + pad, color, p => DistanceToSegment(p, a, b) - (width * 0.5f));
    }

    /// <summary>A filled rectangle with rounded corners.</summary>
    public void RoundedRect(Vector2 min, Vector2 max, float radius, Color color)
    {
        var center = (min + max) * 0.5f;
        var half = ((max - min) * 0.5f) - new Vector2(radius);
        Fill(min, max, color, p =>
        {
            var q = Vector2.Abs(p - center) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    /// <summary>A filled polygon (any shape; crossing edges follow the even-odd rule).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        Vector2[] copy = points.ToArray();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in copy)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Fill(min, max, color, p =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = copy.Length - 1; i < copy.Length; j = i++)
            {
                var a = copy[i];
                var b = copy[j];
                best = MathF.Min(best, DistanceToSegment(p, a, b));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }

            return inside ? -best : best;
        });
    }

    /// <summary>The unit vector at an angle (0 right, clockwise on the picture).</summary>
    public static Vector2 Direction(float degrees)
    {
        float r = degrees * Euler.DegToRad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Blends <paramref name="color"/> over every pixel within the box, by the coverage the distance gives.</summary>
    private void Fill(Vector2 min, Vector2 max, Color color, Func<Vector2, float> signedDistance)
    {
        int w = _picture.Width;
        int h = _picture.Height;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X * _scale) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(min.Y * _scale) - 1);
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(max.X * _scale) + 1);
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(max.Y * _scale) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) / _scale, (y + 0.5f) / _scale);
                // Distance in pixels: half a pixel either side of the edge is the soft border.
                float coverage = Math.Clamp(0.5f - (signedDistance(p) * _scale), 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(((y * w) + x) * 4, color, coverage);
                }
            }
        }
    }

    private void Blend(int i, Color color, float coverage)
    {
        float srcA = color.A * coverage;
        float dstA = _pixels[i + 3] / 255f;
        float outA = srcA + (dstA * (1f - srcA));
        if (outA <= 0f)
        {
            return;
        }

        for (int c = 0; c < 3; c++)
        {
            float src = c == 0 ? color.R : c == 1 ? color.G : color.B;
            float dst = _pixels[i + c] / 255f;
            _pixels[i + c] = Color.ToByte(((src * srcA) + (dst * dstA * (1f - srcA))) / outA);
        }

        _pixels[i + 3] = Color.ToByte(outA);
    }
}
