using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>How a humanoid is dressed: its materials and how broad it is.</summary>
internal sealed record HumanoidLook(Material Cloth, Material Legs, Material Skin)
{
    /// <summary>Width of the torso and shoulders, 1 for an ordinary soldier.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Thickness of the arms and legs.</summary>
    public float LimbBulk { get; init; } = 1f;

    /// <summary>The head's radius.</summary>
    public float HeadRadius { get; init; } = 0.24f;

    /// <summary>Enemies grin with fangs.</summary>
    public bool Fangs { get; init; }

    /// <summary>The sleeves; null dresses the arms in <see cref="Cloth"/>.</summary>
    public Material? Arms { get; init; }
}

/// <summary>
/// A humanoid figure about two units tall, standing on its root's origin and facing +Z: six body
/// parts as the root's direct children (torso, head, two arms, two legs), each a joint that the
/// animations turn, with a hit box (unless it rides: see <see cref="Build"/>) and one primitive
/// of its own. Gear is hung on the named
/// attachment points; the faces sit on the head.
/// </summary>
internal sealed class HumanoidBody
{
    public const float HipHeight = 0.85f;
    public const float ShoulderHeight = 1.47f;
    public const float NeckHeight = 1.6f;

    private HumanoidBody(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    public SceneObject Torso { get; private set; } = null!;

    public SceneObject Head { get; private set; } = null!;

    public SceneObject ArmL { get; private set; } = null!;

    public SceneObject ArmR { get; private set; } = null!;

    public SceneObject LegL { get; private set; } = null!;

    public SceneObject LegR { get; private set; } = null!;

    /// <summary>The left fist, where shields and bows are held (child of <see cref="ArmL"/>).</summary>
    public SceneObject HandL { get; private set; } = null!;

    /// <summary>The right fist, where weapons are held (child of <see cref="ArmR"/>).</summary>
    public SceneObject HandR { get; private set; } = null!;

    /// <summary>The centre of the head sphere in <see cref="Head"/>'s space.</summary>
    public Vector3 HeadCenter { get; private set; }

    public float HeadRadius { get; private set; }

    public List<SceneObject> FaceObjects { get; private set; } = [];

    /// <summary>The joints in a fixed order, for the animations.</summary>
    public IEnumerable<SceneObject> Joints => [Torso, Head, ArmL, ArmR, LegL, LegR];

    public static HumanoidBody Build(SceneObject root, Palette palette, HumanoidLook look, bool hitBoxes = true)
    {
        var body = new HumanoidBody(root);
        float bulk = look.Bulk;
        float limb = look.LimbBulk;

        body.LegL = Leg(root, "LegL", -1f);
        body.LegR = Leg(root, "LegR", 1f);

        body.Torso = Shapes.Node(root, "Torso", new Vector3(0f, HipHeight, 0f));
        Shapes.Pill(body.Torso, "Chest", look.Cloth, new Vector3(0f, 0.36f, 0f), 0.82f, 0.6f * bulk, depth: 0.42f * bulk);
        HitBox(body.Torso, new Vector3(0f, 0.36f, 0f), new Vector3(0.6f * bulk, 0.76f, 0.42f * bulk));

        body.HeadRadius = look.HeadRadius;
        body.HeadCenter = new Vector3(0f, look.HeadRadius * 0.92f, 0f);
        body.Head = Shapes.Node(root, "Head", new Vector3(0f, NeckHeight, 0f));
        Shapes.Ball(body.Head, "Skull", look.Skin, body.HeadCenter, new Vector3(look.HeadRadius * 2f));
        HitBox(body.Head, body.HeadCenter, new Vector3(look.HeadRadius * 1.8f));
        body.FaceObjects = Faces.Build(body.Head, palette, body.HeadCenter, look.HeadRadius, look.Fangs);

        float shoulderX = (0.3f * bulk) + (0.1f * limb);
        body.ArmL = Arm(root, "ArmL", -shoulderX);
        body.ArmR = Arm(root, "ArmR", shoulderX);
        body.HandL = Shapes.Node(body.ArmL, "HandL", new Vector3(0f, -0.64f, 0f));
        body.HandR = Shapes.Node(body.ArmR, "HandR", new Vector3(0f, -0.64f, 0f));
        return body;

        void HitBox(SceneObject part, Vector3 center, Vector3 size)
        {
            // A rider's hit volume is one box on its own ragdoll body instead.
            if (hitBoxes)
            {
                Shapes.HitBox(part, center, size);
            }
        }

        SceneObject Leg(SceneObject parent, string name, float side)
        {
            var leg = Shapes.Node(parent, name, new Vector3(side * 0.16f * bulk, HipHeight, 0f));
            Shapes.Pill(leg, "Leg", look.Legs, new Vector3(0f, -0.41f, 0f), 0.9f, 0.25f * limb);
            HitBox(leg, new Vector3(0f, -0.42f, 0f), new Vector3(0.26f * limb, 0.86f, 0.26f * limb));
            return leg;
        }

        SceneObject Arm(SceneObject parent, string name, float x)
        {
            var arm = Shapes.Node(parent, name, new Vector3(x, ShoulderHeight, 0f));
            Shapes.Pill(arm, "Arm", look.Arms ?? look.Cloth, new Vector3(0f, -0.3f, 0f), 0.74f, 0.19f * limb);
            HitBox(arm, new Vector3(0f, -0.3f, 0f), new Vector3(0.2f * limb, 0.72f, 0.2f * limb));
            return arm;
        }
    }
}
