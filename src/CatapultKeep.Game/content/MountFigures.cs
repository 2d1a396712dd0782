/*
 * Builds three mounted figures as trees of scene objects, with their materials taken from the
 * palette. Each public method follows the same path: the mount with its legs, head, tail and hit
 * boxes, then the posed rider, then the rider's gear, and last a FigureModel that ties the parts
 * together with the figure's overall sizes. Gear comes after the rider because it is fixed to the
 * body that Rider returns. The mount node sits at the root's origin, so its coordinates are also
 * the root's; nothing is kept between calls.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The mounted kinds: a rider on a horse (light cavalry), on a mammoth (heavy cavalry) and, for
/// the enemy, on a boar. The root's two direct children are the ragdoll bodies: "Rider" and
/// "Mount", each with one or two hit boxes of its own. Every mount names its moving parts alike
/// ("ForeLegL", "HindLegR", "MountHead", "MountTail", ...), so one set of clips serves them all.
/// </summary>
internal static class MountFigures
{
    /// <summary>
    /// Clips rely on these names, so a part that should move needs a node with exactly this name,
    /// placed at its joint.
    /// </summary>
    public const string ForeLegL = "ForeLegL";
    public const string ForeLegR = "ForeLegR";
    public const string HindLegL = "HindLegL";
    public const string HindLegR = "HindLegR";
    public const string MountHead = "MountHead";
    public const string MountTail = "MountTail";
    /// <summary>
    /// Only the mammoth and the boar get ear nodes; the horse has none.
    /// </summary>
    public const string EarL = "EarL";
    public const string EarR = "EarR";

    public static FigureModel LightCavalry(SceneObject root, Palette p)
    {
        var mount = Shapes.Node(root, "Mount", Vector3.Zero);
        // Turned 90 degrees about X so that the pill's length runs along the body, from front to
        // back.
        Shapes.Pill(mount, "Barrel", p.HorseCoat, new Vector3(0f, 1.25f, 0f), 1.9f, 0.78f, new Vector3(90f, 0f, 0f));
        // Hip height less leg length gives the foot's height: 1.02 - 0.98 = 0.04 above the root.
        // Change the two together or the mount floats or sinks.
        Legs(mount, p.HorseCoat, halfWidth: 0.24f, halfLength: 0.62f, hip: 1.02f, length: 0.98f, diameter: 0.16f);
        // The node is the pivot at the base of the neck, and the shapes under it are placed
        // relative to it: the muzzle ends up at height 1.45 + 0.66 = 2.11.
        var neck = Shapes.Node(mount, MountHead, new Vector3(0f, 1.45f, 0.8f));
        Shapes.Box(neck, "Neck", p.HorseCoat, new Vector3(0f, 0.32f, 0.12f), new Vector3(0.3f, 0.75f, 0.34f), new Vector3(30f, 0f, 0f));
        Shapes.Box(neck, "Muzzle", p.HorseCoat, new Vector3(0f, 0.66f, 0.42f), new Vector3(0.26f, 0.28f, 0.62f), new Vector3(15f, 0f, 0f));
        Shapes.Box(neck, "Mane", p.HorseMane, new Vector3(0f, 0.4f, -0.03f), new Vector3(0.08f, 0.72f, 0.16f), new Vector3(30f, 0f, 0f));
        var tail = Shapes.Node(mount, MountTail, new Vector3(0f, 1.42f, -0.95f));
        Shapes.Cone(tail, "Tail", p.HorseMane, new Vector3(0f, -0.26f, -0.1f), 0.62f, 0.18f, new Vector3(-160f, 0f, 0f));
        Shapes.Box(mount, "Blanket", p.FriendCloth, new Vector3(0f, 1.6f, -0.05f), new Vector3(0.84f, 0.12f, 0.72f));
        Shapes.HitBox(mount, new Vector3(0f, 1.25f, 0f), new Vector3(0.8f, 0.8f, 2f));
        // Covers the head, but is set on the mount and not on the head node, so it has to be
        // placed in the mount's coordinates.
        Shapes.HitBox(mount, new Vector3(0f, 1.95f, 1.15f), new Vector3(0.36f, 0.7f, 0.7f));

        // The rider's origin lies below the seat because the body is built upwards from it. Its
        // hit box then starts at 0.85 + 1.35 - 0.625 = 1.575, close to the blanket's top at 1.66.
        var rider = Shapes.Node(root, "Rider", new Vector3(0f, 0.85f, -0.05f));
        var body = Rider(rider, p, new HumanoidLook(p.FriendCloth, p.FriendClothDark, p.Skin));
        Gear.PlumedHelm(body, p, p.Plume);
        Gear.Lance(body.HandR, p, p.FriendCloth);
        // RootBox holds a centre and a size. Lengthwise it ends at 0.1 + 1.4 = 1.5, level with the
        // front of the head's hit box, so a longer head needs both changed.
        return new FigureModel(root, body) { Rider = rider, Mount = mount, Height = 3.1f, Radius = 1f, RootBox = (new Vector3(0f, 1.25f, 0.1f), new Vector3(1.1f, 2.6f, 2.8f)) };
    }

    public static FigureModel HeavyCavalry(SceneObject root, Palette p)
    {
        var mount = Shapes.Node(root, "Mount", Vector3.Zero);
        Shapes.Ball(mount, "Body", p.MammothFur, new Vector3(0f, 2.15f, 0f), new Vector3(2.7f, 2.4f, 3.4f));
        Shapes.Ball(mount, "Hump", p.MammothFurDark, new Vector3(0f, 2.9f, 0.75f), new Vector3(1.8f, 1.1f, 1.5f));
        Legs(mount, p.MammothFurDark, halfWidth: 0.72f, halfLength: 1.02f, hip: 1.4f, length: 1.45f, diameter: 0.74f);
        var head = Shapes.Node(mount, MountHead, new Vector3(0f, 2.6f, 1.65f));
        Shapes.Ball(head, "Skull", p.MammothFur, new Vector3(0f, 0.1f, 0.3f), new Vector3(1.3f, 1.35f, 1.2f));
        Shapes.Rod(head, "Trunk", p.MammothFur, new Vector3(0f, -0.75f, 0.92f), 1.3f, 0.34f, new Vector3(-12f, 0f, 0f));
        // One pass per side, -1 for left and 1 for right. Multiplying x and the sideways tilt by
        // it mirrors the tusk and the ear.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shapes.Cone(head, "Tusk", p.Tusk, new Vector3(side * 0.38f, -0.38f, 0.95f), 1.05f, 0.17f, new Vector3(65f, 0f, side * -8f));
            // The ear hangs on a node of its own at the skull's side, so a clip can flap it apart
            // from the head.
            var ear = Shapes.Node(head, side < 0f ? EarL : EarR, new Vector3(side * 0.6f, 0.2f, 0.12f));
            Shapes.Ball(ear, "Ear", p.MammothFurDark, new Vector3(side * 0.05f, 0f, 0f), new Vector3(0.14f, 0.85f, 0.7f));
        }

        var tail = Shapes.Node(mount, MountTail, new Vector3(0f, 2.4f, -1.65f));
        Shapes.Cone(tail, "Tail", p.MammothFurDark, new Vector3(0f, -0.3f, -0.05f), 0.6f, 0.14f, new Vector3(-165f, 0f, 0f));
        // Spans heights 3.24 to 3.6, so it sinks a little into the back, whose top is at 3.35, and
        // leaves no gap under it.
        Shapes.Box(mount, "Howdah", p.FriendCloth, new Vector3(0f, 3.42f, -0.3f), new Vector3(1.4f, 0.36f, 1.4f));
        // The pole's foot is at 4.25 - 0.9 = 3.35, inside the howdah, and the banner's rear edge
        // at z = -0.9 meets the pole.
        Shapes.Rod(mount, "BannerPole", p.Wood, new Vector3(0.62f, 4.25f, -0.92f), 1.8f, 0.06f);
        Shapes.Box(mount, "Banner", p.FriendCloth, new Vector3(0.62f, 4.82f, -0.64f), new Vector3(0.03f, 0.5f, 0.52f));
        // A box 0.1 smaller than the body along each axis; the second box covers the head and the
        // upper trunk.
        Shapes.HitBox(mount, new Vector3(0f, 2.15f, 0f), new Vector3(2.6f, 2.3f, 3.3f));
        Shapes.HitBox(mount, new Vector3(0f, 2.45f, 2.15f), new Vector3(1.3f, 1.6f, 1.3f));

        // Set so that the rider's hit box begins at about 3.5, near the howdah's top at 3.6. A
        // change in the howdah's height has to be carried over here.
        var rider = Shapes.Node(root, "Rider", new Vector3(0f, 2.78f, -0.3f));
        var body = Rider(rider, p, new HumanoidLook(p.Steel, p.FriendClothDark, p.Skin) { Arms = p.FriendCloth });
        Gear.PlumedHelm(body, p, p.FriendCloth);
        Gear.Hammer(body.HandR, p);
        return new FigureModel(root, body) { Rider = rider, Mount = mount, Height = 4.9f, Radius = 1.8f, RootBox = (new Vector3(0f, 2.25f, 0.35f), new Vector3(2.8f, 4.6f, 4.9f)) };
    }

    public static FigureModel EnemyRider(SceneObject root, Palette p)
    {
        var mount = Shapes.Node(root, "Mount", Vector3.Zero);
        Shapes.Ball(mount, "Body", p.BoarHide, new Vector3(0f, 1f, 0f), new Vector3(1.05f, 0.95f, 1.75f));
        Legs(mount, p.BoarHide, halfWidth: 0.28f, halfLength: 0.5f, hip: 0.64f, length: 0.64f, diameter: 0.18f);
        var head = Shapes.Node(mount, MountHead, new Vector3(0f, 1.05f, 0.8f));
        Shapes.Box(head, "Snout", p.BoarHide, new Vector3(0f, -0.05f, 0.3f), new Vector3(0.55f, 0.5f, 0.6f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shapes.Cone(head, "Tusk", p.Horn, new Vector3(side * 0.2f, -0.2f, 0.6f), 0.34f, 0.08f, new Vector3(-20f, 0f, 0f));
            var ear = Shapes.Node(head, side < 0f ? EarL : EarR, new Vector3(side * 0.2f, 0.22f, 0.08f));
            // The tilt has the opposite sign on each side, 20 degrees for the left ear and -20 for
            // the right, so the pair is symmetrical.
            Shapes.Cone(ear, "Ear", p.BoarHide, new Vector3(0f, 0.08f, 0f), 0.22f, 0.14f, new Vector3(0f, 0f, -side * 20f));
        }

        var tail = Shapes.Node(mount, MountTail, new Vector3(0f, 1.1f, -0.88f));
        Shapes.Rod(tail, "Tail", p.BoarHide, new Vector3(0f, -0.15f, -0.05f), 0.3f, 0.05f, new Vector3(-25f, 0f, 0f));
        Shapes.Box(mount, "Saddle", p.EnemyCloth, new Vector3(0f, 1.47f, -0.05f), new Vector3(0.7f, 0.1f, 0.62f));
        // One long box serves both body and head here, from z = -0.9 to 1.2, unlike the two boxes
        // of the other mounts.
        Shapes.HitBox(mount, new Vector3(0f, 1f, 0.15f), new Vector3(1f, 0.95f, 2.1f));

        var rider = Shapes.Node(root, "Rider", new Vector3(0f, 0.68f, -0.05f));
        var body = Rider(rider, p, new HumanoidLook(p.EnemyCloth, p.EnemyClothDark, p.EnemySkin) { Fangs = true });
        Gear.HornedHelm(body, p);
        Gear.Axe(body.HandR, p);
        Gear.BackBanner(body, p, p.EnemyCloth);
        return new FigureModel(root, body) { Rider = rider, Mount = mount, Height = 3.1f, Radius = 0.9f, RootBox = (new Vector3(0f, 1.2f, 0.15f), new Vector3(1.2f, 2.5f, 2.2f)) };
    }

    /// <summary>A rider sitting astride: legs forward and apart, lance or weapon arm raised a little, one hit box on the rider's own body.</summary>
    private static HumanoidBody Rider(SceneObject rider, Palette p, HumanoidLook look)
    {
        // The body's own hit boxes are left out because the single box added below stands for the
        // whole rider.
        var body = HumanoidBody.Build(rider, p, look, hitBoxes: false);
        // Both legs turn by the same 70 degrees about X, while the opposite Z angles spread them
        // to either side of the mount.
        body.LegL.LocalEulerAngles = new Vector3(-70f, 0f, -22f);
        body.LegR.LocalEulerAngles = new Vector3(-70f, 0f, 22f);
        body.ArmR.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        body.ArmL.LocalEulerAngles = new Vector3(-30f, 0f, 0f);
        // Set on the rider node and not on a limb, so posing or swinging the arms and legs leaves
        // it in place.
        Shapes.HitBox(rider, new Vector3(0f, 1.35f, 0f), new Vector3(0.62f, 1.25f, 0.46f));
        return body;
    }

    /// <summary>
    /// Places four equal legs at the corners of a rectangle, left at -halfWidth and front at
    /// +halfLength, measured from the mount's origin.
    /// </summary>
    private static void Legs(SceneObject mount, Material material, float halfWidth, float halfLength, float hip, float length, float diameter)
    {
        Leg(ForeLegL, -halfWidth, halfLength);
        Leg(ForeLegR, halfWidth, halfLength);
        Leg(HindLegL, -halfWidth, -halfLength);
        Leg(HindLegR, halfWidth, -halfLength);

        void Leg(string name, float x, float z)
        {
            var leg = Shapes.Node(mount, name, new Vector3(x, hip, z));
            // The rod's centre is half its length below the hip node, so its top end is at the
            // pivot and turning the node swings the leg from the hip.
            Shapes.Rod(leg, "Leg", material, new Vector3(0f, -length * 0.5f, 0f), length, diameter);
        }
    }
}
