/*
 * Paints the HUD pictures from simple shapes on a PictureCanvas. A public method gives Make a
 * name, a size and a drawing callback, and Make passes them to Picture.DrawnAhead, which supplies
 * the picture. Coordinates are fractions of the picture with y running downwards, so one drawing
 * serves every size. Later shapes cover earlier ones, so the order within a callback matters: edge
 * first, then fill, then details. Callbacks may run on another core, so they should use only their
 * canvas and values that do not change, as they do now.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The game's HUD pictures drawn in code: projectile signs, coins, settings switches and joystick parts. Each call
/// paints a new square picture of <c>size</c> pixels; keep the result and share it.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Near-black edge colour, painted slightly larger than the fill that follows so that only a
    /// border of it stays visible.
    /// </summary>
    private static readonly Color Outline = new(0.09f, 0.08f, 0.1f);
    /// <summary>
    /// White at 35% alpha tints what is already painted, so a highlight must come after the surface
    /// it lies on.
    /// </summary>
    private static readonly Color Light = new(1f, 1f, 1f, 0.35f);

    /// <summary>A plain disc with a darker rim.</summary>
    public static Picture Circle(Color color, int size = 128) => Make("Circle", size, c =>
    {
        c.Circle(new(0.5f, 0.5f), 0.47f, Shade(color, 0.6f));
        // The face's radius is 0.05 smaller than the dark disc's, which leaves a rim of about 6
        // pixels at size 128.
        c.Circle(new(0.5f, 0.5f), 0.42f, color);
    });

    /// <summary>A thin ring: the joystick's base.</summary>
    public static Picture Ring(Color color, int size = 256) => Make("Ring", size, c =>
    {
        // The inside gets a quarter of the caller's alpha: a colour with alpha 0.8 gives a fill of
        // 0.2, fainter than the ring itself.
        c.Circle(new(0.5f, 0.5f), 0.47f, color.WithAlpha(color.A * 0.25f));
        c.Ring(new(0.5f, 0.5f), 0.45f, 0.04f, color);
    });

    /// <summary>A ring with a dark border and a darker inside: the joystick's base, readable on snow as on grass.</summary>
    public static Picture OutlinedRing(Color color, int size = 256) => Make("Outlined Ring", size, c =>
    {
        c.Circle(new(0.5f, 0.5f), 0.47f, new Color(0.05f, 0.07f, 0.12f, 0.28f));
        c.Ring(new(0.5f, 0.5f), 0.45f, 0.085f, new Color(0.05f, 0.07f, 0.12f, 0.85f));
        // Same radius as the dark ring but 0.04 wide instead of 0.085, so the dark one shows
        // beside it. In the other order the colour would be covered.
        c.Ring(new(0.5f, 0.5f), 0.45f, 0.04f, color);
    });

    /// <summary>A shaded knob: the joystick's handle.</summary>
    public static Picture Knob(Color color, int size = 128) => Make("Knob", size, c =>
    {
        // Shadow, edge and face have their centres at 0.53, 0.5 and 0.47, so the knob looks lit
        // from above: the edge shows 0.03 at the top (0.06 to 0.09) but 0.09 at the bottom (0.85
        // to 0.94).
        c.Circle(new(0.5f, 0.53f), 0.45f, new Color(0f, 0f, 0f, 0.35f));
        c.Circle(new(0.5f, 0.5f), 0.44f, Shade(color, 0.7f));
        c.Circle(new(0.5f, 0.47f), 0.38f, color);
        c.Circle(new(0.4f, 0.36f), 0.12f, Light);
    });

    public static Picture Shield(Color color, int size = 128) => Make("Shield", size, c =>
    {
        ReadOnlySpan<Vector2> outer = ShieldOutline(0.06f);
        // The larger inset gives the same shape drawn inwards, so the sides move from x = 0.9 to
        // 0.84 and leave a dark border 0.06 wide.
        ReadOnlySpan<Vector2> inner = ShieldOutline(0.12f);
        c.Polygon(outer, Outline);
        c.Polygon(inner, color);
        c.Line(new(0.5f, 0.22f), new(0.5f, 0.78f), 0.07f, new Color(0.95f, 0.85f, 0.35f));
        c.Line(new(0.3f, 0.42f), new(0.7f, 0.42f), 0.07f, new Color(0.95f, 0.85f, 0.35f));
    });

    public static Picture Arrow(int size = 128) => Make("Arrow", size, c =>
    {
        var wood = new Color(0.62f, 0.42f, 0.22f);
        c.Line(new(0.2f, 0.8f), new(0.72f, 0.28f), 0.1f, Outline);
        c.Line(new(0.2f, 0.8f), new(0.72f, 0.28f), 0.05f, wood);
        // The head is painted after the shaft and its base lies behind the shaft's end at (0.72,
        // 0.28), which hides that end.
        c.Polygon([new(0.86f, 0.14f), new(0.62f, 0.24f), new(0.76f, 0.38f)], new Color(0.78f, 0.8f, 0.84f));
        c.Polygon([new(0.12f, 0.7f), new(0.26f, 0.66f), new(0.3f, 0.74f), new(0.18f, 0.84f)], new Color(0.85f, 0.2f, 0.18f));
        // The first feather mirrored across the shaft's line x + y = 1: (x, y) becomes (1 - y, 1 -
        // x), so (0.12, 0.7) gives (0.3, 0.88). Move the two together.
        c.Polygon([new(0.3f, 0.88f), new(0.34f, 0.74f), new(0.26f, 0.7f), new(0.16f, 0.82f)], new Color(0.95f, 0.35f, 0.25f));
    });

    public static Picture Bomb(int size = 128) => Make("Bomb", size, c =>
    {
        c.Circle(new(0.45f, 0.58f), 0.34f, Outline);
        c.Circle(new(0.45f, 0.58f), 0.3f, new Color(0.2f, 0.2f, 0.24f));
        c.Circle(new(0.35f, 0.47f), 0.09f, Light);
        c.RoundedRect(new(0.56f, 0.2f), new(0.74f, 0.36f), 0.03f, new Color(0.35f, 0.35f, 0.4f));
        // The fuse starts at 180 degrees, at (0.7, 0.28) inside the neck, and ends at 290 degrees
        // near (0.86, 0.17), just under the spark's centre. Moving the neck or the spark means
        // moving this arc.
        c.Arc(new(0.82f, 0.28f), 0.12f, 0.04f, 180f, 290f, new Color(0.7f, 0.55f, 0.3f));
        Star(c, new(0.86f, 0.13f), 0.1f, 0.04f, new Color(1f, 0.75f, 0.15f));
    });

    public static Picture Stone(int size = 128) => Make("Stone", size, c =>
    {
        ReadOnlySpan<Vector2> rock = [new(0.18f, 0.6f), new(0.3f, 0.28f), new(0.58f, 0.18f), new(0.82f, 0.36f), new(0.86f, 0.66f), new(0.62f, 0.84f), new(0.3f, 0.82f)];
        c.Polygon(rock, Outline);
        // The same seven corners pulled inwards. The light and dark facets below reuse some of
        // these corners, so a changed corner has to be changed there too.
        ReadOnlySpan<Vector2> body = [new(0.23f, 0.6f), new(0.33f, 0.32f), new(0.58f, 0.23f), new(0.78f, 0.38f), new(0.81f, 0.64f), new(0.6f, 0.79f), new(0.32f, 0.77f)];
        c.Polygon(body, new Color(0.55f, 0.55f, 0.58f));
        c.Polygon([new(0.33f, 0.32f), new(0.58f, 0.23f), new(0.52f, 0.45f), new(0.36f, 0.5f)], new Color(0.7f, 0.7f, 0.73f));
        c.Polygon([new(0.6f, 0.79f), new(0.81f, 0.64f), new(0.66f, 0.58f)], new Color(0.42f, 0.42f, 0.46f));
    });

    public static Picture Coin(int size = 128) => Make("Coin", size, c =>
    {
        c.Circle(new(0.5f, 0.5f), 0.46f, new Color(0.55f, 0.38f, 0.05f));
        // The face sits 0.02 higher than the rim disc, so the rim is 0.02 thick at the top and
        // 0.06 at the bottom, as if seen slightly from above.
        c.Circle(new(0.5f, 0.48f), 0.42f, new Color(1f, 0.8f, 0.2f));
        c.Ring(new(0.5f, 0.48f), 0.32f, 0.04f, new Color(0.85f, 0.6f, 0.1f));
        Star(c, new(0.5f, 0.48f), 0.2f, 0.09f, new Color(0.85f, 0.6f, 0.1f));
        c.Circle(new(0.36f, 0.32f), 0.07f, Light);
    });

    public static Picture SoundOn(int size = 128) => Make("Sound On", size, c =>
    {
        Speaker(c);
        // Both waves share a centre close to the speaker's front edge and span 50 degrees either
        // side of straight right, so they look sent out from it.
        c.Arc(new(0.48f, 0.5f), 0.17f, 0.07f, -50f, 50f, Color.White);
        c.Arc(new(0.48f, 0.5f), 0.31f, 0.07f, -50f, 50f, Color.White);
    });

    public static Picture SoundOff(int size = 128) => Make("Sound Off", size, c =>
    {
        Speaker(c);
        // The cross takes the place of the waves, while the speaker stays put when the setting is
        // switched.
        c.Line(new(0.62f, 0.38f), new(0.86f, 0.62f), 0.08f, new Color(1f, 0.35f, 0.3f));
        c.Line(new(0.86f, 0.38f), new(0.62f, 0.62f), 0.08f, new Color(1f, 0.35f, 0.3f));
    });

    public static Picture VibrationOn(int size = 128) => Make("Vibration On", size, c =>
    {
        Phone(c);
        // A wiggle swings 0.05 either side of its x, so these cover 0.12 to 0.22 and 0.78 to 0.88,
        // clear of the phone's 0.32 to 0.68.
        Wiggle(c, 0.17f);
        Wiggle(c, 0.83f);
    });

    public static Picture VibrationOff(int size = 128) => Make("Vibration Off", size, c =>
    {
        Phone(c);
        c.Line(new(0.2f, 0.82f), new(0.8f, 0.18f), 0.08f, new Color(1f, 0.35f, 0.3f));
    });

    public static Picture Sword(int size = 128) => Make("Sword", size, c =>
    {
        c.Polygon([new(0.84f, 0.12f), new(0.8f, 0.26f), new(0.38f, 0.68f), new(0.3f, 0.6f), new(0.72f, 0.18f)], Outline);
        c.Polygon([new(0.81f, 0.15f), new(0.77f, 0.25f), new(0.38f, 0.64f), new(0.34f, 0.6f), new(0.73f, 0.21f)], new Color(0.85f, 0.87f, 0.9f));
        // The guard is centred on (0.34, 0.64), the middle of the blade's lower end, and is
        // painted over it to hide the join.
        c.Line(new(0.22f, 0.52f), new(0.46f, 0.76f), 0.08f, new Color(0.75f, 0.6f, 0.2f));
        c.Line(new(0.33f, 0.67f), new(0.18f, 0.82f), 0.08f, new Color(0.45f, 0.28f, 0.15f));
        c.Circle(new(0.16f, 0.84f), 0.05f, new Color(0.75f, 0.6f, 0.2f));
    });

    public static Picture Bow(int size = 128) => Make("Bow", size, c =>
    {
        c.Arc(new(0.3f, 0.5f), 0.38f, 0.08f, -65f, 65f, new Color(0.55f, 0.35f, 0.18f));
        // The string's ends use the arc's own centre, radius and angles, so they meet the bow's
        // tips, at about (0.46, 0.16) and (0.46, 0.84). Change the arc and these two lines
        // together.
        var top = new Vector2(0.3f, 0.5f) + (0.38f * PictureCanvas.Direction(-65f));
        var bottom = new Vector2(0.3f, 0.5f) + (0.38f * PictureCanvas.Direction(65f));
        c.Line(top, bottom, 0.02f, new Color(0.9f, 0.9f, 0.85f));
        c.Line(new(0.18f, 0.5f), new(0.8f, 0.5f), 0.04f, new Color(0.62f, 0.42f, 0.22f));
        c.Polygon([new(0.9f, 0.5f), new(0.78f, 0.44f), new(0.78f, 0.56f)], new Color(0.78f, 0.8f, 0.84f));
    });

    public static Picture Heart(Color color, int size = 128) => Make("Heart", size, c =>
    {
        c.Circle(new(0.35f, 0.38f), 0.2f, color);
        c.Circle(new(0.65f, 0.38f), 0.2f, color);
        // The triangle's top corners at x = 0.16 and 0.84 lie almost on the circles' outer edges
        // at that height (0.163 and 0.837), so the sides run on without a step.
        c.Polygon([new(0.16f, 0.45f), new(0.84f, 0.45f), new(0.5f, 0.86f)], color);
        c.Circle(new(0.3f, 0.33f), 0.06f, Light);
    });

    public static Picture StarIcon(Color color, int size = 128) => Make("Star", size, c =>
    {
        // A five-pointed star reaches 0.46 above its centre but only about 0.37 below, so a centre
        // at 0.53 leaves similar margins at top and bottom.
        Star(c, new(0.5f, 0.53f), 0.46f, 0.2f, Shade(color, 0.6f));
        Star(c, new(0.5f, 0.53f), 0.4f, 0.17f, color);
    });

    public static Picture Gear(Color color, int size = 128) => Make("Gear", size, c =>
    {
        for (int i = 0; i < 8; i++)
        {
            var d = PictureCanvas.Direction(i * 45f);
            // Teeth run from 0.2 to 0.4 from the centre. The disc painted next has radius 0.3, so
            // it hides their inner ends and leaves 0.1 standing out.
            c.Line(new Vector2(0.5f) + (d * 0.2f), new Vector2(0.5f) + (d * 0.4f), 0.13f, color);
        }

        c.Circle(new(0.5f, 0.5f), 0.3f, color);
        // The hole is a darker disc, not a transparent cut, so the background does not show
        // through an opaque gear.
        c.Circle(new(0.5f, 0.5f), 0.12f, Shade(color, 0.45f));
        c.Ring(new(0.5f, 0.5f), 0.13f, 0.04f, Shade(color, 0.6f));
    });

    // Drawn on a spare core while the scene that shows them is built (they took a fifth of it).
    private static Picture Make(string name, int size, Action<PictureCanvas> draw) => Picture.DrawnAhead(name, size, size, draw);

    /// <summary>
    /// Scales the three colour channels and keeps alpha, so a see-through colour stays as
    /// see-through. Factors below 1 darken: (1, 0.8, 0.2) at 0.6 gives (0.6, 0.48, 0.12).
    /// </summary>
    private static Color Shade(Color color, float k) => new(color.R * k, color.G * k, color.B * k, color.A);

    /// <summary>
    /// Builds the right half from top centre to bottom point, then mirrors it into one closed
    /// outline of 26 points. A larger inset pulls the top, sides and bottom inwards.
    /// </summary>
    private static Vector2[] ShieldOutline(float inset)
    {
        var points = new Vector2[14];
        points[0] = new(0.5f, inset * 0.8f);
        points[1] = new(1f - inset - 0.04f, 0.12f + (inset * 0.5f));
        points[2] = new(1f - inset - 0.04f, 0.45f);
        for (int i = 0; i < 10; i++)
        {
            // The lower edge curves into a point at the bottom.
            float t = (i + 1) / 11f;
            // x moves evenly to the centre line while y follows a quarter sine, steep at first and
            // then flattening. With t at 1 both would reach points[13], which is why t stops at
            // 10/11.
            float x = 1f - inset - 0.04f - (t * (0.5f - inset - 0.04f));
            float y = 0.45f + ((1f - inset - 0.02f - 0.45f) * MathF.Sin(t * MathF.PI / 2f));
            points[3 + i] = new(x, y);
        }

        points[13] = new(0.5f, 1f - inset - 0.02f);
        var mirrored = new Vector2[points.Length * 2 - 2];
        for (int i = 0; i < points.Length; i++)
        {
            mirrored[i] = points[i];
        }

        // Walks back up from point 12 to point 1, so the outline runs round once without crossing
        // itself. Points 0 and 13 lie on the centre line and are left out, or they would appear
        // twice.
        for (int i = points.Length - 2, j = points.Length; i >= 1; i--, j++)
        {
            mirrored[j] = new Vector2(1f - points[i].X, points[i].Y);
        }

        return mirrored;
    }

    private static void Star(PictureCanvas c, Vector2 center, float outer, float inner, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even corners are tips and odd ones notches, 36 degrees apart. Starting at -90
            // degrees puts the first tip straight up.
            float radius = i % 2 == 0 ? outer : inner;
            points[i] = center + (radius * PictureCanvas.Direction(-90f + (i * 36f)));
        }

        c.Polygon(points, color);
    }

    private static void Speaker(PictureCanvas c)
    {
        c.Polygon([new(0.12f, 0.38f), new(0.28f, 0.38f), new(0.5f, 0.18f), new(0.5f, 0.82f), new(0.28f, 0.62f), new(0.12f, 0.62f)], Color.White);
    }

    private static void Phone(PictureCanvas c)
    {
        c.RoundedRect(new(0.32f, 0.12f), new(0.68f, 0.88f), 0.07f, Color.White);
        c.RoundedRect(new(0.37f, 0.2f), new(0.63f, 0.76f), 0.02f, new Color(0.25f, 0.3f, 0.4f));
        c.Circle(new(0.5f, 0.82f), 0.03f, new Color(0.25f, 0.3f, 0.4f));
    }

    /// <summary>
    /// Four strokes, each starting where the last ended, zigzag downwards from y = 0.3 to 0.7
    /// around the given x.
    /// </summary>
    private static void Wiggle(PictureCanvas c, float x)
    {
        c.Line(new(x, 0.3f), new(x + 0.05f, 0.4f), 0.04f, Color.White);
        c.Line(new(x + 0.05f, 0.4f), new(x - 0.05f, 0.5f), 0.04f, Color.White);
        c.Line(new(x - 0.05f, 0.5f), new(x + 0.05f, 0.6f), 0.04f, Color.White);
        c.Line(new(x + 0.05f, 0.6f), new(x, 0.7f), 0.04f, Color.White);
    }
}
