/*
 * Paints each HUD sign with flat canvas shapes laid over one another, so the order of the calls
 * decides what hides what. A public method passes its name, badge colour and drawing callback to
 * Badge, which lays down the round ground and then runs the callback on the same canvas.
 * Positions, radii and widths are fractions of the picture, with y growing downward and angles
 * turning from +X towards +Y, so 270 degrees points up. The callbacks share just the read-only
 * colours below and keep no state between signs, which matters because drawing may run away from
 * the calling thread.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The HUD signs of the projectile list and of the bomb, drawn in code: a round badge (blue for
/// soldiers, brown for ammunition, red for the bomb) with the kind's head and headgear or its
/// ammunition, so each sign reads at a glance by its outline.
/// </summary>
internal static class ProjectileSigns
{
    /// <summary>
    /// Pixels per side. Shapes are given in fractions, so this changes sharpness and not layout: a
    /// width of 0.02 covers about 2.6 pixels here.
    /// </summary>
    private const int Size = 128;

    /// <summary>
    /// Contrast comes from drawing a shape in this colour first and a slightly smaller one over it;
    /// there is no separate stroke step.
    /// </summary>
    private static readonly Color Outline = Color.FromHex("#141218");
    private static readonly Color SoldierBadge = Color.FromHex("#3d7be0");
    private static readonly Color AmmoBadge = Color.FromHex("#9a6a3a");
    private static readonly Color BombBadge = Color.FromHex("#c8453a");
    /// <summary>
    /// These are separate values from the figures' materials in Palette. Skin, Gold, Robe and Eye
    /// repeat its hex codes, while Steel is lighter and Wood darker, so a recolour there does not
    /// reach the signs.
    /// </summary>
    private static readonly Color Skin = Color.FromHex("#f1c8a0");
    private static readonly Color Steel = Color.FromHex("#d5dbe4");
    private static readonly Color Gold = Color.FromHex("#f0c24a");
    private static readonly Color Wood = Color.FromHex("#7a4e25");
    private static readonly Color Cloth = Color.FromHex("#1f4592");
    private static readonly Color Robe = Color.FromHex("#2b2838");
    private static readonly Color Eye = Color.FromHex("#15151a");
    private static readonly Color Red = Color.FromHex("#d2443a");

    public static Picture Footman() => Badge("Footman Sign", SoldierBadge, c =>
    {
        c.Line(new(0.62f, 0.84f), new(0.86f, 0.5f), 0.07f, Outline);
        c.Line(new(0.62f, 0.84f), new(0.86f, 0.5f), 0.04f, Steel);
        c.Line(new(0.58f, 0.7f), new(0.74f, 0.8f), 0.05f, Gold);
        Face(c, new(0.46f, 0.56f), 0.19f);
        // The band is almost twice as wide as its radius, so it fills in as a half disc, a helmet
        // dome. It must follow Face to cover the forehead.
        c.Arc(new(0.46f, 0.5f), 0.12f, 0.22f, 180f, 360f, Steel);
        c.Line(new(0.2f, 0.5f), new(0.72f, 0.5f), 0.06f, Steel);
        c.Line(new(0.46f, 0.22f), new(0.46f, 0.3f), 0.06f, Gold);
    });

    public static Picture Archer() => Badge("Archer Sign", SoldierBadge, c =>
    {
        c.Arc(new(0.55f, 0.55f), 0.3f, 0.05f, -65f, 65f, Wood);
        // The string's ends are computed from the bow's own centre, radius and angles, so they
        // meet its tips at about (0.68, 0.28) and (0.68, 0.82). Change the arc and these together.
        var top = new Vector2(0.55f, 0.55f) + (0.3f * PictureCanvas.Direction(-65f));
        var bottom = new Vector2(0.55f, 0.55f) + (0.3f * PictureCanvas.Direction(65f));
        c.Line(top, bottom, 0.015f, Color.White);
        Face(c, new(0.42f, 0.58f), 0.18f);
        c.Polygon([new(0.22f, 0.52f), new(0.62f, 0.52f), new(0.5f, 0.14f)], Cloth);
        c.Line(new(0.6f, 0.22f), new(0.66f, 0.38f), 0.05f, Red);
    });

    public static Picture Stone() => Badge("Stone Sign", AmmoBadge, c =>
    {
        ReadOnlySpan<Vector2> rock = [new(0.22f, 0.6f), new(0.32f, 0.32f), new(0.56f, 0.22f), new(0.78f, 0.36f), new(0.8f, 0.64f), new(0.6f, 0.8f), new(0.34f, 0.78f)];
        c.Polygon(rock, Outline);
        ReadOnlySpan<Vector2> body = [new(0.27f, 0.6f), new(0.35f, 0.36f), new(0.56f, 0.27f), new(0.74f, 0.38f), new(0.76f, 0.62f), new(0.59f, 0.75f), new(0.36f, 0.73f)];
        c.Polygon(body, Color.FromHex("#9a9893"));
        // The lit facet reuses two corners of the body, so its upper edge stays flush with the
        // rock's.
        c.Polygon([new(0.35f, 0.36f), new(0.56f, 0.27f), new(0.5f, 0.46f), new(0.38f, 0.5f)], Color.FromHex("#b9b7b2"));
    });

    public static Picture Knight() => Badge("Knight Sign", SoldierBadge, c =>
    {
        c.RoundedRect(new(0.14f, 0.5f), new(0.4f, 0.88f), 0.04f, Outline);
        c.RoundedRect(new(0.16f, 0.52f), new(0.38f, 0.86f), 0.03f, Cloth);
        c.Line(new(0.27f, 0.58f), new(0.27f, 0.8f), 0.04f, Gold);
        c.Line(new(0.2f, 0.65f), new(0.34f, 0.65f), 0.04f, Gold);
        // Drawn after the shield, whose right edge it slightly overlaps, and before the helmet and
        // nose guard that cover it.
        Face(c, new(0.58f, 0.56f), 0.18f);
        c.Arc(new(0.58f, 0.5f), 0.11f, 0.24f, 180f, 360f, Steel);
        c.Line(new(0.58f, 0.46f), new(0.58f, 0.62f), 0.04f, Steel);
        c.Arc(new(0.76f, 0.3f), 0.16f, 0.07f, 180f, 270f, Cloth);
    });

    public static Picture BigArrows() => Badge("Big Arrows Sign", AmmoBadge, c =>
    {
        // Each step shifts the arrow by (0.1, -0.06): the shafts start at (0.12, 0.88), (0.22,
        // 0.82) and (0.32, 0.76), and later arrows paint over earlier ones.
        for (int i = -1; i <= 1; i++)
        {
            var from = new Vector2(0.22f + (i * 0.1f), 0.82f - (i * 0.06f));
            var to = new Vector2(0.74f + (i * 0.1f), 0.3f - (i * 0.06f));
            c.Line(from, to, 0.07f, Outline);
            c.Line(from, to, 0.035f, Color.FromHex("#c89058"));
            var dir = Vector2.Normalize(to - from);
            // A quarter turn of the flight direction, used to spread the head's two barbs and to
            // slant the fletching off the shaft.
            var side = new Vector2(-dir.Y, dir.X);
            c.Polygon([to + (dir * 0.1f), to + (side * 0.06f), to - (side * 0.06f)], Steel);
            c.Line(from, from + (dir * 0.1f) + (side * 0.05f), 0.04f, Red);
        }
    });

    public static Picture Bigman() => Badge("Big Man Sign", SoldierBadge, c =>
    {
        c.Line(new(0.66f, 0.88f), new(0.8f, 0.42f), 0.1f, Outline);
        c.Line(new(0.66f, 0.88f), new(0.8f, 0.42f), 0.07f, Wood);
        c.Circle(new(0.81f, 0.36f), 0.12f, Outline);
        c.Circle(new(0.81f, 0.36f), 0.1f, Wood);
        Face(c, new(0.42f, 0.54f), 0.26f);
        // At this height the face spans x 0.19 to 0.65, so the band reaches just past both sides.
        c.Line(new(0.18f, 0.42f), new(0.66f, 0.42f), 0.05f, Cloth);
    });

    public static Picture Reaper() => Badge("Reaper Sign", SoldierBadge, c =>
    {
        c.Line(new(0.72f, 0.9f), new(0.72f, 0.18f), 0.06f, Wood);
        c.Arc(new(0.52f, 0.34f), 0.22f, 0.07f, 190f, 330f, Steel);
        // The robe's disc is larger than the face and lies behind it, leaving a dark hood around
        // the pale skin.
        c.Circle(new(0.4f, 0.56f), 0.24f, Robe);
        Face(c, new(0.4f, 0.6f), 0.15f, Color.FromHex("#ece2c8"));
        c.Polygon([new(0.22f, 0.42f), new(0.58f, 0.42f), new(0.4f, 0.2f)], Robe);
    });

    public static Picture LightCavalry() => Badge("Light Cavalry Sign", SoldierBadge, c =>
    {
        var coat = Color.FromHex("#8a5a34");
        // The outline turns inward under the jaw at (0.56, 0.44), so this shape relies on the
        // polygon fill accepting concave corners.
        c.Polygon([new(0.3f, 0.86f), new(0.3f, 0.5f), new(0.44f, 0.24f), new(0.74f, 0.3f), new(0.78f, 0.42f), new(0.56f, 0.44f), new(0.58f, 0.86f)], Outline);
        c.Polygon([new(0.33f, 0.84f), new(0.33f, 0.51f), new(0.45f, 0.28f), new(0.72f, 0.33f), new(0.75f, 0.4f), new(0.54f, 0.41f), new(0.55f, 0.84f)], coat);
        c.Line(new(0.33f, 0.52f), new(0.45f, 0.28f), 0.06f, Color.FromHex("#3a2616"));
        c.Circle(new(0.55f, 0.33f), 0.025f, Eye);
        c.Line(new(0.12f, 0.7f), new(0.88f, 0.18f), 0.04f, Wood);
        c.Polygon([new(0.8f, 0.24f), new(0.9f, 0.16f), new(0.7f, 0.2f)], Cloth);
    });

    public static Picture HeavyCavalry() => Badge("Heavy Cavalry Sign", SoldierBadge, c =>
    {
        var fur = Color.FromHex("#7b5a44");
        c.Circle(new(0.5f, 0.42f), 0.26f, Outline);
        c.Circle(new(0.5f, 0.42f), 0.24f, fur);
        c.Circle(new(0.26f, 0.44f), 0.12f, Color.FromHex("#54392a"));
        c.Circle(new(0.74f, 0.44f), 0.12f, Color.FromHex("#54392a"));
        c.Line(new(0.5f, 0.5f), new(0.5f, 0.86f), 0.12f, fur);
        // The tusks mirror each other about x = 0.5. They start at x 0.44 and 0.56, the trunk's
        // two edges, and curve down and outward.
        c.Arc(new(0.28f, 0.62f), 0.16f, 0.06f, 0f, 90f, Color.FromHex("#f3ecd8"));
        c.Arc(new(0.72f, 0.62f), 0.16f, 0.06f, 90f, 180f, Color.FromHex("#f3ecd8"));
        c.Circle(new(0.41f, 0.38f), 0.03f, Eye);
        c.Circle(new(0.59f, 0.38f), 0.03f, Eye);
    });

    public static Picture Bomb() => Badge("Bomb Sign", BombBadge, c =>
    {
        c.Circle(new(0.46f, 0.58f), 0.26f, Outline);
        c.Circle(new(0.46f, 0.58f), 0.23f, Color.FromHex("#2a2a32"));
        c.Circle(new(0.38f, 0.5f), 0.06f, new Color(1f, 1f, 1f, 0.35f));
        c.RoundedRect(new(0.56f, 0.28f), new(0.7f, 0.4f), 0.02f, Color.FromHex("#55555e"));
        // The cord leaves the cap at (0.66, 0.3) and ends near (0.79, 0.21), inside the spark
        // drawn next, which hides its end.
        c.Arc(new(0.76f, 0.3f), 0.1f, 0.035f, 180f, 290f, Color.FromHex("#c9a36a"));
        c.Circle(new(0.82f, 0.18f), 0.06f, Color.FromHex("#ffd23a"));
        c.Circle(new(0.82f, 0.18f), 0.03f, Color.White);
    });

    // Drawn on a spare core, as the HUD's icons are.
    private static Picture Badge(string name, Color badge, Action<PictureCanvas> draw) => Picture.DrawnAhead(name, Size, Size, c =>
    {
        c.Circle(new(0.5f, 0.5f), 0.48f, Outline);
        c.Circle(new(0.5f, 0.5f), 0.44f, badge);
        // A faint white disc, set higher than the badge but still within it, lightens the upper
        // part more than the lower rim.
        c.Circle(new(0.5f, 0.44f), 0.36f, new Color(1f, 1f, 1f, 0.08f));
        // Runs last, so the sign's shapes lie over the ground.
        draw(c);
    });

    private static void Face(PictureCanvas c, Vector2 center, float radius, Color? skin = null)
    {
        // The rim is a fixed 0.02 wide, while the features below scale with the radius: at 0.19
        // the eyes sit about 0.068 to either side.
        c.Circle(center, radius + 0.02f, Outline);
        c.Circle(center, radius, skin ?? Skin);
        c.Circle(center + new Vector2(-0.36f * radius, 0.05f * radius), 0.14f * radius, Eye);
        c.Circle(center + new Vector2(0.36f * radius, 0.05f * radius), 0.14f * radius, Eye);
        // Sweeping from 20 to 160 degrees passes through straight down, which makes the mouth a
        // smile.
        c.Arc(center + new Vector2(0f, 0.3f * radius), 0.3f * radius, 0.1f * radius, 20f, 160f, Color.FromHex("#7a1f22"));
    }
}
