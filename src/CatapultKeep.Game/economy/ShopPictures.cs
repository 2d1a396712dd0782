/*
 * Paints the picture of each shop upgrade from circles, lines, arcs and polygons, so no image
 * files are read. The first call to Build runs DrawAll once, which walks UpgradeTable.All and
 * makes one Picture per distinct pair of kind and badge. Making a Picture only stores the callback
 * from Draw; the painting happens when that picture is first used. The callback works back to
 * front, since later shapes cover earlier ones: coloured disc, then figure, then badge. Positions
 * and lengths are fractions of the picture, with x to the right and y downward, and angles are in
 * degrees from the right, turning clockwise on screen.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The pictures of the upgrades of <see cref="UpgradeTable"/>, drawn in code: the dark figure of what the upgrade is for on a
/// disc of its kind's colour, with a badge for what it does (a "+1" or "+5" for more, a heart for
/// health, a sword for damage). Upgrades that are alike share one picture.
/// </summary>
public static class ShopPictures
{
    /// <summary>The pictures' width and height in pixels.</summary>
    public const int Size = 256;

    /// <summary>
    /// Nearly black, used both for the bodies and as the outline under coloured parts: a shape is
    /// painted in this colour first and a smaller one in its own colour goes on top.
    /// </summary>
    private static readonly Color Figure = new(0.1f, 0.09f, 0.14f);
    private static readonly Color Steel = new(0.86f, 0.89f, 0.94f);
    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    private static readonly Color White = Color.White;

    /// <summary>The number of upgrade pictures.</summary>
    public static int Count => UpgradeTable.All.Count;

    // Made once per process and shared. Each is drawn when first shown: drawing all of them took
    // about 0.4 s of the start-up, before the shop is ever open.
    private static readonly Lazy<Picture[]> s_pictures = new(DrawAll);

    /// <summary>
    /// The 27 pictures in upgrade order, in a new list; alike upgrades get the same picture object.
    /// They are made at the first call, each drawn when first read, and shared: treat them as read-only.
    /// </summary>
    public static List<Picture> Build() => [.. s_pictures.Value];

    /// <summary>
    /// Runs inside the Lazy, so its array is built once and its order is that of UpgradeTable.All:
    /// picture i belongs to upgrade i.
    /// </summary>
    private static Picture[] DrawAll()
    {
        // Keyed by the two values that decide how a picture looks. If an upgrade ever needs to
        // look different for another reason, that reason must join this key and the arguments of
        // Draw, or it will share a picture with its twin.
        var drawn = new Dictionary<(UpgradeKind, UpgradeBadge), Picture>();
        var pictures = new Picture[UpgradeTable.All.Count];
        for (int i = 0; i < pictures.Length; i++)
        {
            var upgrade = (UpgradeTable.All[i].Kind, UpgradeTable.All[i].Badge);
            if (!drawn.TryGetValue(upgrade, out var picture))
            {
                // Reached only for the first upgrade of a pair. Two upgrades with the same kind
                // and badge end up with the same object in two slots, so the painting is done once
                // for both.
                picture = Draw(upgrade.Kind, upgrade.Badge);
                drawn.Add(upgrade, picture);
            }

            pictures[i] = picture;
        }

        return pictures;
    }

    /// <summary>
    /// The lambda captures the kind and badge and runs later, when the picture is first used, so an
    /// error in a figure shows up then and not while the list is built.
    /// </summary>
    private static Picture Draw(UpgradeKind kind, UpgradeBadge badge) =>
        Picture.DrawnOnFirstUse($"Upgrade {kind} {badge}", Size, Size, c =>
        {
            // Must come first, as the disc is opaque and would hide a figure painted before it.
            Backdrop(c, ColorOf(kind));
            switch (kind)
            {
                case UpgradeKind.Footman:
                    Footman(c);
                    break;
                case UpgradeKind.Archer:
                    Archer(c);
                    break;
                case UpgradeKind.Knight:
                    Knight(c);
                    break;
                case UpgradeKind.Giant:
                    Giant(c);
                    break;
                case UpgradeKind.Reaper:
                    Reaper(c);
                    break;
                case UpgradeKind.LightCavalry:
                    Horse(c);
                    break;
                case UpgradeKind.HeavyCavalry:
                    Mammoth(c);
                    break;
                case UpgradeKind.Stone:
                    Stone(c);
                    break;
                // Takes every kind without a case of its own. ColorOf has the same fallback, so a
                // new kind shows arrows on the red disc until it gets an arm in both switches.
                default:
                    Arrows(c);
                    break;
            }

            // Painted last so that no limb or weapon covers it. It hides much of the lower right
            // of the figure, so details that matter belong elsewhere.
            DrawBadge(c, badge);
        });

    /// <summary>
    /// Gives the disc its colour; Backdrop derives the darker rim and the lighter glow from it, so
    /// one value per kind is enough.
    /// </summary>
    private static Color ColorOf(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Footman => new Color(0.36f, 0.58f, 0.9f),
        UpgradeKind.Archer => new Color(0.42f, 0.74f, 0.38f),
        UpgradeKind.Knight => new Color(0.66f, 0.68f, 0.8f),
        UpgradeKind.Giant => new Color(0.9f, 0.58f, 0.3f),
        UpgradeKind.Reaper => new Color(0.62f, 0.42f, 0.82f),
        UpgradeKind.LightCavalry => new Color(0.9f, 0.76f, 0.42f),
        UpgradeKind.HeavyCavalry => new Color(0.42f, 0.76f, 0.8f),
        UpgradeKind.Stone => new Color(0.64f, 0.66f, 0.7f),
        _ => new Color(0.9f, 0.44f, 0.38f),
    };

    // ---- Backdrop and badges ---------------------------------------------------------------

    private static void Backdrop(PictureCanvas c, Color color)
    {
        // The darker disc shows only as a rim, 0.47 - 0.44 = 0.03 wide, because the next circle
        // covers the rest.
        c.Circle(new(0.5f, 0.5f), 0.47f, Shade(color, 0.55f));
        c.Circle(new(0.5f, 0.5f), 0.44f, color);
        // A translucent glow set 0.08 above the middle makes the disc look lit from above.
        c.Circle(new(0.5f, 0.42f), 0.32f, Mix(color, White, 0.25f).WithAlpha(0.6f));
        // The ground shadow, at the height of the feet (0.86, where Legs ends at 0.855). It is
        // painted before the figure, so the feet stand on it.
        Ellipse(c, new(0.46f, 0.86f), 0.25f, 0.045f, new Color(0f, 0f, 0f, 0.22f));
    }

    private static void DrawBadge(PictureCanvas c, UpgradeBadge badge)
    {
        // With the largest radius of 0.2 the badge reaches 0.98, and its shadow, 0.012 lower,
        // reaches 0.992, so both just fit in the picture. A larger radius or a centre further out
        // would be cut off at the edge.
        var center = new Vector2(0.78f, 0.78f);
        // Green is the fallback here and serves both plus badges, while the switch further down
        // falls back to the sword. A new badge therefore needs an arm in each of them.
        var fill = badge switch
        {
            UpgradeBadge.Health => new Color(0.9f, 0.2f, 0.24f),
            UpgradeBadge.Damage => new Color(0.95f, 0.5f, 0.12f),
            _ => new Color(0.2f, 0.72f, 0.32f),
        };
        // Shadow, white disc and coloured disc are stacked in this order; the white one remains as
        // a ring 0.195 - 0.165 = 0.03 wide.
        c.Circle(center + new Vector2(0f, 0.012f), 0.2f, new Color(0f, 0f, 0f, 0.3f));
        c.Circle(center, 0.195f, White);
        c.Circle(center, 0.165f, fill);
        c.Circle(center - new Vector2(0.05f, 0.06f), 0.07f, new Color(1f, 1f, 1f, 0.22f));
        switch (badge)
        {
            case UpgradeBadge.PlusOne:
            case UpgradeBadge.PlusFive:
                // The sign goes left of the centre and the digit right of it, so that the pair
                // together looks centred on the badge.
                Plus(c, center + new Vector2(-0.06f, 0f), 0.05f, 0.035f);
                Digit(c, badge == UpgradeBadge.PlusOne ? 1 : 5, center + new Vector2(0.055f, 0f), 0.095f);
                break;
            case UpgradeBadge.Health:
                Heart(c, center + new Vector2(0f, -0.005f), 0.11f, White);
                break;
            default:
                // Runs from lower left to upper right, since y grows downward.
                Blade(c, center + new Vector2(-0.085f, 0.085f), center + new Vector2(0.085f, -0.085f));
                break;
        }
    }

    /// <summary>
    /// The arms reach half a length each way from the centre, so the sign is twice that value
    /// across, before the width of the strokes.
    /// </summary>
    private static void Plus(PictureCanvas c, Vector2 center, float half, float width)
    {
        c.Line(center - new Vector2(half, 0f), center + new Vector2(half, 0f), width, White);
        c.Line(center - new Vector2(0f, half), center + new Vector2(0f, half), width, White);
    }

    /// <summary>A 1 or a 5 in strokes, <paramref name="height"/> tall, centred on <paramref name="center"/>.</summary>
    private static void Digit(PictureCanvas c, int digit, Vector2 center, float height)
    {
        const float w = 0.032f;
        // Strokes are placed from the centre, so half the height is what is needed: 0.095 gives
        // 0.0475 up and down.
        float h = height * 0.5f;
        if (digit == 1)
        {
            // The upright stands slightly right of the centre to leave room for the short flag at
            // its top left.
            c.Line(center + new Vector2(0.008f, -h), center + new Vector2(0.008f, h), w, White);
            c.Line(center + new Vector2(0.008f, -h), center + new Vector2(-0.025f, -h + 0.025f), w, White);
            return;
        }

        // Any digit other than 1 gets here and is drawn as a 5.
        float left = center.X - 0.028f;
        float right = center.X + 0.03f;
        c.Line(new(left, center.Y - h), new(right, center.Y - h), w, White);
        c.Line(new(left, center.Y - h), new(left, center.Y - 0.006f), w, White);
        // The bowl's centre lies 0.42 h below the middle and its radius is 0.58 h, so it ends at
        // exactly h, level with the foot of a 1. Its top is at -0.16 h, about -0.008 for a height
        // of 0.095, where the stem ends. The sweep from -150 to 150 degrees leaves a gap of 60
        // degrees on the left, which makes it a 5 and not a 6.
        c.Arc(new(center.X + 0.002f, center.Y + (h * 0.42f)), h * 0.58f, w, -150f, 150f, White);
    }

    private static void Heart(PictureCanvas c, Vector2 center, float size, Color color)
    {
        // The two lobes have a radius of 0.5 size but stand only 0.45 size from the middle, so
        // they overlap there and leave no slit.
        c.Circle(center + new Vector2(-size * 0.45f, -size * 0.2f), size * 0.5f, color);
        c.Circle(center + new Vector2(size * 0.45f, -size * 0.2f), size * 0.5f, color);
        // The triangle's upper corners, at 0.93 size, nearly meet the lobes' outer edges at 0.95
        // size, so the sides run down to the point without a visible step.
        c.Polygon([center + new Vector2(-size * 0.93f, 0f), center + new Vector2(size * 0.93f, 0f), center + new Vector2(0f, size * 0.95f)], color);
    }

    /// <summary>A short sword from its pommel to its tip.</summary>
    private static void Blade(PictureCanvas c, Vector2 pommel, Vector2 tip)
    {
        // The two ends must differ: normalizing a zero vector gives NaN, which would spread to the
        // guard.
        var along = Vector2.Normalize(tip - pommel);
        // Turning the direction a quarter gives a unit vector square to the blade, so the guard
        // keeps its width at any angle.
        var across = new Vector2(-along.Y, along.X);
        // The guard sits 30 percent of the way up, which leaves 70 percent for the blade.
        var guard = pommel + ((tip - pommel) * 0.3f);
        c.Line(guard, tip, 0.045f, White);
        c.Line(guard - (across * 0.055f), guard + (across * 0.055f), 0.03f, White);
        c.Line(pommel, guard, 0.03f, White);
        c.Circle(pommel, 0.022f, White);
    }

    // ---- Figures ---------------------------------------------------------------------------

    private static void Footman(PictureCanvas c)
    {
        // The hips at 0.63 lie above the body's lower edge at 0.66, so the body painted next
        // covers the joints. Keep that overlap when moving either.
        Legs(c, 0.4f, 0.5f, 0.63f);
        c.Polygon([new(0.35f, 0.34f), new(0.53f, 0.34f), new(0.57f, 0.66f), new(0.31f, 0.66f)], Figure);
        Head(c, new(0.44f, 0.26f), 0.07f);

        // A kettle helmet: a dome with a wide brim.
        c.Circle(new(0.44f, 0.225f), 0.08f, Figure);
        c.Line(new(0.33f, 0.245f), new(0.55f, 0.245f), 0.035f, Figure);
        c.Arc(new(0.44f, 0.225f), 0.055f, 0.014f, 200f, 260f, Steel);

        // The sword held up and forward.
        c.Line(new(0.52f, 0.38f), new(0.62f, 0.47f), 0.065f, Figure);
        c.Line(new(0.63f, 0.45f), new(0.76f, 0.17f), 0.04f, Steel);
        // The crossguard is painted after the blade so that it lies over its lower end.
        c.Line(new(0.58f, 0.42f), new(0.68f, 0.48f), 0.035f, Figure);

        // A round shield in front of the body.
        c.Circle(new(0.31f, 0.5f), 0.12f, Figure);
        c.Circle(new(0.31f, 0.5f), 0.09f, new Color(0.72f, 0.2f, 0.2f));
        c.Circle(new(0.31f, 0.5f), 0.03f, Steel);
    }

    private static void Archer(PictureCanvas c)
    {
        Legs(c, 0.4f, 0.5f, 0.63f);

        // A hooded cloak.
        c.Polygon([new(0.37f, 0.32f), new(0.52f, 0.32f), new(0.58f, 0.68f), new(0.3f, 0.68f)], Figure);
        c.Circle(new(0.445f, 0.25f), 0.085f, Figure);
        c.Polygon([new(0.37f, 0.26f), new(0.47f, 0.12f), new(0.53f, 0.27f)], Figure);

        // The bow drawn toward the right, an arrow on the string.
        var bow = new Vector2(0.5f, 0.42f);
        c.Line(new(0.5f, 0.38f), new(0.64f, 0.42f), 0.055f, Figure);
        c.Arc(bow, 0.22f, 0.045f, -62f, 62f, Wood);
        // The string's ends are computed from the same centre, radius and angle as the arc, so
        // they meet the tips of the bow. Direction(62) times 0.22 is about (0.10, 0.19), which
        // puts the lower tip near (0.60, 0.61). Change 0.22 or 62 in all three places together.
        var top = bow + (0.22f * PictureCanvas.Direction(-62f));
        var bottom = bow + (0.22f * PictureCanvas.Direction(62f));
        c.Line(top, new(0.5f, 0.42f), 0.014f, Steel);
        c.Line(new(0.5f, 0.42f), bottom, 0.014f, Steel);
        c.Line(new(0.48f, 0.42f), new(0.8f, 0.42f), 0.02f, Wood);
        c.Polygon([new(0.84f, 0.42f), new(0.78f, 0.395f), new(0.78f, 0.445f)], Steel);
    }

    private static void Knight(PictureCanvas c)
    {
        Legs(c, 0.39f, 0.51f, 0.62f);
        c.Polygon([new(0.32f, 0.33f), new(0.56f, 0.33f), new(0.58f, 0.64f), new(0.3f, 0.64f)], Figure);

        // A great helm with a slit and a plume.
        c.RoundedRect(new(0.36f, 0.15f), new(0.52f, 0.32f), 0.04f, Figure);
        c.Line(new(0.4f, 0.23f), new(0.5f, 0.23f), 0.018f, Steel);
        c.Arc(new(0.38f, 0.17f), 0.1f, 0.04f, 200f, 300f, new Color(0.85f, 0.2f, 0.22f));

        // A lance held upright.
        c.Line(new(0.55f, 0.38f), new(0.64f, 0.46f), 0.07f, Figure);
        c.Line(new(0.66f, 0.8f), new(0.66f, 0.16f), 0.035f, Wood);
        c.Polygon([new(0.66f, 0.07f), new(0.635f, 0.17f), new(0.685f, 0.17f)], Steel);

        // A kite shield with a cross.
        c.Polygon([new(0.2f, 0.36f), new(0.4f, 0.36f), new(0.4f, 0.52f), new(0.3f, 0.7f), new(0.2f, 0.52f)], Figure);
        // The same outline as the shape before, drawn in by about 0.025, leaves a dark border
        // around the steel.
        c.Polygon([new(0.225f, 0.385f), new(0.375f, 0.385f), new(0.375f, 0.51f), new(0.3f, 0.65f), new(0.225f, 0.51f)], Steel);
        c.Line(new(0.3f, 0.4f), new(0.3f, 0.6f), 0.03f, new Color(0.85f, 0.2f, 0.22f));
        c.Line(new(0.24f, 0.46f), new(0.36f, 0.46f), 0.03f, new Color(0.85f, 0.2f, 0.22f));
    }

    private static void Giant(PictureCanvas c)
    {
        // Thick legs, a barrel of a body, long arms.
        c.Line(new(0.37f, 0.64f), new(0.35f, 0.84f), 0.11f, Figure);
        c.Line(new(0.53f, 0.64f), new(0.56f, 0.84f), 0.11f, Figure);
        c.Circle(new(0.45f, 0.52f), 0.19f, Figure);
        c.RoundedRect(new(0.27f, 0.3f), new(0.63f, 0.52f), 0.09f, Figure);
        c.Line(new(0.3f, 0.6f), new(0.6f, 0.6f), 0.035f, Wood);
        Head(c, new(0.45f, 0.22f), 0.07f);
        c.Line(new(0.3f, 0.36f), new(0.2f, 0.56f), 0.085f, Figure);
        c.Circle(new(0.2f, 0.6f), 0.055f, Figure);

        // A club raised over the head.
        c.Line(new(0.6f, 0.36f), new(0.68f, 0.3f), 0.085f, Figure);
        ReadOnlySpan<Vector2> club = [new(0.66f, 0.34f), new(0.62f, 0.3f), new(0.72f, 0.1f), new(0.8f, 0.06f), new(0.84f, 0.12f), new(0.76f, 0.22f)];
        c.Polygon(club, Figure);
        ReadOnlySpan<Vector2> wood = [new(0.655f, 0.315f), new(0.64f, 0.3f), new(0.73f, 0.12f), new(0.795f, 0.085f), new(0.815f, 0.12f), new(0.75f, 0.21f)];
        c.Polygon(wood, Wood);
        c.Circle(new(0.77f, 0.12f), 0.012f, Shade(Wood, 0.6f));
        c.Circle(new(0.74f, 0.18f), 0.01f, Shade(Wood, 0.6f));
        // The hand comes last so that it closes over the handle of the club.
        c.Circle(new(0.64f, 0.34f), 0.045f, Figure);
    }

    private static void Reaper(PictureCanvas c)
    {
        // A long hooded robe that hides the feet.
        c.Polygon([new(0.36f, 0.3f), new(0.52f, 0.3f), new(0.62f, 0.84f), new(0.5f, 0.8f), new(0.42f, 0.85f), new(0.34f, 0.8f), new(0.26f, 0.84f)], Figure);
        c.Circle(new(0.44f, 0.25f), 0.095f, Figure);
        c.Polygon([new(0.35f, 0.27f), new(0.46f, 0.12f), new(0.54f, 0.28f)], Figure);
        // The opening of the hood, with a single pale eye on it; both need the dark hood beneath
        // them.
        c.Circle(new(0.475f, 0.26f), 0.04f, new Color(0.25f, 0.12f, 0.35f));
        c.Circle(new(0.49f, 0.255f), 0.012f, new Color(0.9f, 0.85f, 1f));

        // The scythe: a long shaft and a curved blade sweeping back over the head.
        c.Line(new(0.5f, 0.4f), new(0.62f, 0.46f), 0.06f, Figure);
        c.Line(new(0.68f, 0.86f), new(0.6f, 0.12f), 0.04f, Figure);
        // The wood is 0.022 wide on a dark line of 0.04, which leaves an outline of 0.009 on each
        // side.
        c.Line(new(0.68f, 0.85f), new(0.6f, 0.13f), 0.022f, Wood);
        ReadOnlySpan<Vector2> edge = [new(0.63f, 0.1f), new(0.46f, 0.04f), new(0.28f, 0.08f), new(0.16f, 0.2f), new(0.3f, 0.15f), new(0.46f, 0.13f), new(0.62f, 0.18f)];
        c.Polygon(edge, Figure);
        ReadOnlySpan<Vector2> blade = [new(0.61f, 0.12f), new(0.46f, 0.065f), new(0.3f, 0.1f), new(0.22f, 0.17f), new(0.31f, 0.135f), new(0.46f, 0.115f), new(0.6f, 0.16f)];
        c.Polygon(blade, Steel);
    }

    private static void Horse(PictureCanvas c)
    {
        // The horse, facing right.
        c.Line(new(0.28f, 0.6f), new(0.26f, 0.84f), 0.05f, Figure);
        c.Line(new(0.36f, 0.6f), new(0.38f, 0.84f), 0.05f, Figure);
        c.Line(new(0.58f, 0.6f), new(0.6f, 0.84f), 0.05f, Figure);
        c.Line(new(0.64f, 0.6f), new(0.7f, 0.82f), 0.05f, Figure);
        c.RoundedRect(new(0.22f, 0.46f), new(0.68f, 0.64f), 0.09f, Figure);
        c.Polygon([new(0.6f, 0.5f), new(0.7f, 0.28f), new(0.78f, 0.3f), new(0.7f, 0.52f)], Figure);
        c.Polygon([new(0.69f, 0.26f), new(0.86f, 0.34f), new(0.85f, 0.4f), new(0.7f, 0.36f)], Figure);
        c.Polygon([new(0.69f, 0.27f), new(0.7f, 0.2f), new(0.73f, 0.27f)], Figure);
        c.Line(new(0.23f, 0.5f), new(0.14f, 0.66f), 0.05f, Figure);

        // The rider with a spear.
        c.Polygon([new(0.38f, 0.28f), new(0.5f, 0.28f), new(0.52f, 0.48f), new(0.36f, 0.48f)], Figure);
        Head(c, new(0.44f, 0.21f), 0.065f);
        c.Line(new(0.5f, 0.33f), new(0.58f, 0.37f), 0.05f, Figure);
        c.Line(new(0.3f, 0.44f), new(0.8f, 0.12f), 0.025f, Wood);
        c.Polygon([new(0.86f, 0.08f), new(0.77f, 0.11f), new(0.8f, 0.16f)], Steel);
    }

    private static void Mammoth(PictureCanvas c)
    {
        // Facing left, so the badge leaves the trunk and tusks in view: thick legs, a hairy hump.
        c.Line(new(0.34f, 0.62f), new(0.34f, 0.84f), 0.1f, Figure);
        c.Line(new(0.62f, 0.62f), new(0.62f, 0.8f), 0.1f, Figure);
        c.Circle(new(0.5f, 0.48f), 0.22f, Figure);
        c.RoundedRect(new(0.26f, 0.42f), new(0.76f, 0.68f), 0.1f, Figure);
        c.Polygon([new(0.38f, 0.3f), new(0.46f, 0.22f), new(0.62f, 0.22f), new(0.74f, 0.34f)], Figure);
        c.Circle(new(0.28f, 0.4f), 0.13f, Figure);
        c.Line(new(0.2f, 0.44f), new(0.15f, 0.64f), 0.07f, Figure);
        c.Line(new(0.15f, 0.64f), new(0.2f, 0.72f), 0.06f, Figure);
        // The tusk sweeps from just right of straight down, through the lower left, to just above
        // the left.
        c.Arc(new(0.26f, 0.5f), 0.13f, 0.035f, 70f, 190f, new Color(0.96f, 0.93f, 0.84f));
        // The eye is light because a dark one would vanish against the head.
        c.Circle(new(0.26f, 0.36f), 0.018f, Steel);
        c.Line(new(0.78f, 0.5f), new(0.84f, 0.62f), 0.025f, Figure);

        // A rider's banner on its back.
        c.Line(new(0.56f, 0.3f), new(0.56f, 0.1f), 0.025f, Wood);
        c.Polygon([new(0.57f, 0.1f), new(0.72f, 0.14f), new(0.57f, 0.19f)], new Color(0.85f, 0.2f, 0.22f));
    }

    private static void Stone(PictureCanvas c)
    {
        ReadOnlySpan<Vector2> rock = [new(0.16f, 0.62f), new(0.26f, 0.3f), new(0.52f, 0.18f), new(0.76f, 0.3f), new(0.8f, 0.62f), new(0.6f, 0.82f), new(0.3f, 0.8f)];
        c.Polygon(rock, Figure);
        ReadOnlySpan<Vector2> body = [new(0.21f, 0.61f), new(0.29f, 0.34f), new(0.52f, 0.23f), new(0.72f, 0.33f), new(0.75f, 0.6f), new(0.58f, 0.77f), new(0.32f, 0.75f)];
        c.Polygon(body, new Color(0.52f, 0.52f, 0.56f));
        // A light facet at the upper left and a dark one at the lower right give the stone its
        // volume.
        c.Polygon([new(0.29f, 0.34f), new(0.52f, 0.23f), new(0.47f, 0.44f), new(0.32f, 0.5f)], new Color(0.7f, 0.7f, 0.74f));
        c.Polygon([new(0.58f, 0.77f), new(0.75f, 0.6f), new(0.6f, 0.55f)], new Color(0.38f, 0.38f, 0.42f));
        // This edge joins a corner of the light facet to a corner of the dark one; move those
        // points together.
        c.Line(new(0.47f, 0.44f), new(0.6f, 0.55f), 0.012f, new Color(0.3f, 0.3f, 0.34f));
        c.Circle(new(0.38f, 0.36f), 0.035f, new Color(1f, 1f, 1f, 0.35f));
    }

    private static void Arrows(PictureCanvas c)
    {
        ArrowShape(c, new(0.2f, 0.74f), new(0.68f, 0.2f));
        ArrowShape(c, new(0.28f, 0.8f), new(0.78f, 0.3f));
        ArrowShape(c, new(0.16f, 0.62f), new(0.56f, 0.14f));
    }

    /// <summary>
    /// Tail and tip must differ, as the direction comes from normalizing their difference.
    /// </summary>
    private static void ArrowShape(PictureCanvas c, Vector2 tail, Vector2 tip)
    {
        var along = Vector2.Normalize(tip - tail);
        var across = new Vector2(-along.Y, along.X);
        c.Line(tail, tip, 0.05f, Figure);
        c.Line(tail, tip - (along * 0.02f), 0.022f, Wood);
        var headBase = tip - (along * 0.1f);
        // The dark head reaches 0.02 beyond the tip and is wider at the base than the steel one
        // painted over it, so an outline stays visible all round.
        c.Polygon([tip + (along * 0.02f), headBase + (across * 0.055f), headBase - (across * 0.055f)], Figure);
        c.Polygon([tip, headBase + (across * 0.035f), headBase - (across * 0.035f)], Steel);
        for (int i = 0; i < 2; i++)
        {
            // The two pairs of feathers start 0.03 and 0.08 up the shaft and slant back by 0.05,
            // so the first pair ends 0.02 behind the tail.
            var at = tail + (along * (0.03f + (i * 0.05f)));
            c.Line(at, at - (along * 0.05f) + (across * 0.05f), 0.03f, new Color(0.9f, 0.9f, 0.85f));
            c.Line(at, at - (along * 0.05f) - (across * 0.05f), 0.03f, new Color(0.9f, 0.9f, 0.85f));
        }
    }

    private static void Head(PictureCanvas c, Vector2 center, float radius) => c.Circle(center, radius, Figure);

    /// <summary>
    /// Takes the x of each leg and the y of the hips; the ground is fixed at 0.84, so figures that
    /// use it stand at one height. Each leg slants outward by 0.03, and the feet point away from
    /// each other.
    /// </summary>
    private static void Legs(PictureCanvas c, float left, float right, float hip)
    {
        c.Line(new(left, hip), new(left - 0.03f, 0.84f), 0.075f, Figure);
        c.Line(new(right, hip), new(right + 0.03f, 0.84f), 0.075f, Figure);
        c.Line(new(left - 0.07f, 0.855f), new(left - 0.02f, 0.855f), 0.05f, Figure);
        c.Line(new(right + 0.02f, 0.855f), new(right + 0.07f, 0.855f), 0.05f, Figure);
    }

    private static void Ellipse(PictureCanvas c, Vector2 center, float rx, float ry, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[24];
        for (int i = 0; i < points.Length; i++)
        {
            // 24 points at steps of 15 degrees make one full turn of 360; change the count and the
            // step together.
            var d = PictureCanvas.Direction(i * 15f);
            points[i] = center + new Vector2(d.X * rx, d.Y * ry);
        }

        c.Polygon(points, color);
    }

    /// <summary>
    /// Scales the three colour channels toward black and keeps the alpha: 1 leaves the colour as it
    /// is, 0 gives black.
    /// </summary>
    private static Color Shade(Color color, float k) => new(color.R * k, color.G * k, color.B * k, color.A);

    /// <summary>
    /// Moves each channel, alpha included, from a toward b: 0 gives a, 1 gives b. The stone's red
    /// of 0.64 mixed with white at 0.25 becomes 0.64 + 0.36 * 0.25 = 0.73.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
