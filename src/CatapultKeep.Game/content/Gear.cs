using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Helmets, weapons and shields hung on a <see cref="HumanoidBody"/>. Positions on the head are
/// in head radii from the head's centre; in a hand, +Z points forward while the arm hangs down.
/// The player's soldiers wear round helmets with crests and plumes and carry round or tower
/// shields; the enemies wear horns and spikes and carry diamond shields, so the two sides differ
/// in outline as well as in colour.
/// </summary>
internal static class Gear
{
    private static readonly float[] s_sides = [-1f, 1f];

    /// <summary>A round cap sitting above the eyes.</summary>
    public static SceneObject Cap(HumanoidBody body, Material material, float height = 1.24f)
    {
        float r = body.HeadRadius;
        return Shapes.Ball(body.Head, "Helmet", material, body.HeadCenter + new Vector3(0f, 0.62f * r, -0.1f * r), new Vector3(2.2f * r, height * r, 2.2f * r));
    }

    /// <summary>The footman's kettle hat: cap, wide brim and a gold crest.</summary>
    public static void KettleHat(HumanoidBody body, Palette p)
    {
        float r = body.HeadRadius;
        var c = body.HeadCenter;
        Cap(body, p.Steel);
        Shapes.Disc(body.Head, "Brim", p.Steel, c + new Vector3(0f, 0.45f * r, -0.05f * r), 2.7f * r, 0.04f);
        Shapes.Box(body.Head, "Crest", p.Gold, c + new Vector3(0f, 1.22f * r, -0.1f * r), new Vector3(0.05f, 0.12f, 1.6f * r));
    }

    /// <summary>A tall steel helm with a nose guard and a plume sweeping back.</summary>
    public static void PlumedHelm(HumanoidBody body, Palette p, Material plume)
    {
        float r = body.HeadRadius;
        var c = body.HeadCenter;
        Shapes.Ball(body.Head, "Helm", p.Steel, c + new Vector3(0f, 0.62f * r, -0.15f * r), new Vector3(2.3f * r, 1.45f * r, 2.3f * r));
        Shapes.Box(body.Head, "Nasal", p.Steel, c + new Vector3(0f, 0.12f * r, 0.98f * r), new Vector3(0.05f, 0.55f * r, 0.05f));
        Shapes.Pill(body.Head, "Plume", plume, c + new Vector3(0f, 1.4f * r, -0.5f * r), 0.55f, 0.13f, new Vector3(-55f, 0f, 0f));
    }

    /// <summary>An iron cap with two horns curving out and up.</summary>
    public static void HornedHelm(HumanoidBody body, Palette p, float hornLength = 0.34f)
    {
        float r = body.HeadRadius;
        var c = body.HeadCenter;
        Cap(body, p.Iron, 1.3f);
        foreach (float side in s_sides)
        {
            Shapes.Cone(body.Head, "Horn", p.Horn, c + new Vector3(side * 1.02f * r, 0.8f * r, 0f), hornLength, 0.12f * (hornLength / 0.34f), new Vector3(0f, 0f, -side * 58f));
        }
    }

    /// <summary>A straight sword held pointing forward.</summary>
    public static void Sword(SceneObject hand, Palette p, float length = 0.72f)
    {
        Shapes.Box(hand, "Blade", p.Steel, new Vector3(0f, 0f, 0.06f + (length * 0.5f)), new Vector3(0.035f, 0.1f, length));
        Shapes.Box(hand, "Guard", p.Gold, new Vector3(0f, 0f, 0.06f), new Vector3(0.06f, 0.28f, 0.06f));
    }

    /// <summary>A one-handed axe: haft forward, blade standing up at its end.</summary>
    public static void Axe(SceneObject hand, Palette p)
    {
        Shapes.Rod(hand, "Haft", p.Wood, new Vector3(0f, 0f, 0.36f), 0.8f, 0.06f, new Vector3(90f, 0f, 0f));
        Shapes.Box(hand, "AxeHead", p.Iron, new Vector3(0f, 0.12f, 0.68f), new Vector3(0.04f, 0.36f, 0.24f));
    }

    /// <summary>A round shield facing forward, with a gold boss.</summary>
    public static void RoundShield(SceneObject hand, Palette p, Material face)
    {
        Shapes.Disc(hand, "ShieldRim", p.Steel, new Vector3(0.02f, 0.22f, 0.15f), 0.66f, 0.05f, new Vector3(90f, 0f, 0f));
        Shapes.Disc(hand, "Shield", face, new Vector3(0.02f, 0.22f, 0.17f), 0.58f, 0.05f, new Vector3(90f, 0f, 0f));
        Shapes.Ball(hand, "Boss", p.Gold, new Vector3(0.02f, 0.22f, 0.2f), new Vector3(0.16f, 0.16f, 0.1f));
    }

    /// <summary>A diamond shield with a forward spike.</summary>
    public static void DiamondShield(SceneObject hand, Palette p, Material face)
    {
        Shapes.Box(hand, "Shield", face, new Vector3(0.02f, 0.2f, 0.16f), new Vector3(0.46f, 0.46f, 0.06f), new Vector3(0f, 0f, 45f));
        Shapes.Cone(hand, "ShieldSpike", p.Iron, new Vector3(0.02f, 0.2f, 0.26f), 0.18f, 0.1f, new Vector3(90f, 0f, 0f));
    }

    /// <summary>
    /// A bow held in the fist, its limbs along the hand's Z so that it stands upright when the
    /// arm is raised to aim; the tips bend back toward the archer.
    /// </summary>
    public static void Bow(SceneObject hand, Palette p, Material wood)
    {
        Shapes.Pill(hand, "BowTop", wood, new Vector3(0f, 0.06f, 0.3f), 0.66f, 0.05f, new Vector3(70f, 0f, 0f));
        Shapes.Pill(hand, "BowBottom", wood, new Vector3(0f, 0.06f, -0.3f), 0.66f, 0.05f, new Vector3(110f, 0f, 0f));
        Shapes.Box(hand, "String", p.Plume, new Vector3(0f, 0.19f, 0f), new Vector3(0.012f, 0.012f, 1.18f));
    }

    /// <summary>A quiver slung across the back, arrows showing.</summary>
    public static void Quiver(HumanoidBody body, Material quiver, Material fletching)
    {
        Shapes.Rod(body.Torso, "Quiver", quiver, new Vector3(0.14f, 0.5f, -0.27f), 0.6f, 0.16f, new Vector3(0f, 0f, -18f));
        Shapes.Cone(body.Torso, "Fletching", fletching, new Vector3(0.24f, 0.86f, -0.27f), 0.18f, 0.2f, new Vector3(0f, 0f, -18f));
    }

    /// <summary>A club along the hand's Z with a heavy head, optionally spiked.</summary>
    public static void Club(SceneObject hand, Palette p, Material head, int spikes)
    {
        Shapes.Rod(hand, "Club", p.Wood, new Vector3(0f, 0f, 0.42f), 0.85f, 0.13f, new Vector3(90f, 0f, 0f));
        Shapes.Ball(hand, "ClubHead", head, new Vector3(0f, 0f, 0.92f), new Vector3(0.38f, 0.38f, 0.52f));
        for (int i = 0; i < spikes; i++)
        {
            // Spikes stand out of the club head all round: up, down, outward.
            float angle = i * (360f / spikes);
            var dir = new Vector3(MathF.Sin(angle * Euler.DegToRad), MathF.Cos(angle * Euler.DegToRad), 0f);
            Shapes.Cone(hand, "Spike", p.Horn, new Vector3(0f, 0f, 0.95f) + (dir * 0.2f), 0.16f, 0.08f, new Vector3(0f, 0f, -angle));
        }
    }

    /// <summary>A long spear carried forward with a pennant near its tip.</summary>
    public static void Lance(SceneObject hand, Palette p, Material pennant)
    {
        Shapes.Rod(hand, "Lance", p.Wood, new Vector3(0f, 0f, 0.7f), 2f, 0.07f, new Vector3(90f, 0f, 0f));
        Shapes.Cone(hand, "LanceTip", p.Steel, new Vector3(0f, 0f, 1.82f), 0.26f, 0.11f, new Vector3(90f, 0f, 0f));
        Shapes.Box(hand, "Pennant", pennant, new Vector3(0f, 0.15f, 1.48f), new Vector3(0.02f, 0.22f, 0.38f));
    }

    /// <summary>A war hammer: haft forward, a block head.</summary>
    public static void Hammer(SceneObject hand, Palette p)
    {
        Shapes.Rod(hand, "Haft", p.Wood, new Vector3(0f, 0f, 0.45f), 1f, 0.07f, new Vector3(90f, 0f, 0f));
        Shapes.Box(hand, "HammerHead", p.Steel, new Vector3(0f, 0f, 0.95f), new Vector3(0.2f, 0.42f, 0.22f));
    }

    /// <summary>A banner on a pole fixed to the torso's back.</summary>
    public static void BackBanner(HumanoidBody body, Palette p, Material cloth)
    {
        Shapes.Rod(body.Torso, "BannerPole", p.Wood, new Vector3(0f, 0.75f, -0.26f), 1.7f, 0.05f);
        Shapes.Box(body.Torso, "Banner", cloth, new Vector3(0f, 1.35f, -0.5f), new Vector3(0.03f, 0.42f, 0.46f), new Vector3(0f, 0f, 0f));
    }
}
