using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The player's five foot soldiers. Each has its own outline: the footman's kettle hat and round
/// shield, the archer's pointed hood and bow, the knight's plumed helm and tower shield, the big
/// man's bulk and club, the reaper's hooded robe and scythe.
/// </summary>
internal static class SoldierFigures
{
    public static FigureModel Footman(SceneObject root, Palette p)
    {
        var body = HumanoidBody.Build(root, p, new HumanoidLook(p.FriendCloth, p.FriendClothDark, p.Skin));
        Gear.KettleHat(body, p);
        Gear.Sword(body.HandR, p);
        Gear.RoundShield(body.HandL, p, p.FriendCloth);
        return new FigureModel(root, body);
    }

    public static FigureModel Archer(SceneObject root, Palette p)
    {
        var body = HumanoidBody.Build(root, p, new HumanoidLook(p.FriendCloth, p.Leather, p.Skin));
        float r = body.HeadRadius;
        var c = body.HeadCenter;
        Shapes.Cone(body.Head, "Hood", p.FriendClothDark, c + new Vector3(0f, 0.95f * r, -0.15f * r), 0.5f, 2.25f * r, new Vector3(-15f, 0f, 0f));
        Shapes.Box(body.Head, "Feather", p.FeatherRed, c + new Vector3(0.85f * r, 0.95f * r, -0.35f * r), new Vector3(0.03f, 0.24f, 0.08f), new Vector3(-30f, 0f, -20f));
        Gear.Bow(body.HandL, p, p.Wood);
        Gear.Quiver(body, p.Leather, p.FeatherRed);
        return new FigureModel(root, body) { ArrowSpawn = ArrowSpawn(root) };
    }

    public static FigureModel Knight(SceneObject root, Palette p)
    {
        var body = HumanoidBody.Build(root, p, new HumanoidLook(p.Steel, p.FriendClothDark, p.Skin) { Bulk = 1.1f });
        Gear.PlumedHelm(body, p, p.FriendCloth);
        Shapes.Ball(body.ArmL, "Pauldron", p.Steel, new Vector3(-0.03f, 0.02f, 0f), new Vector3(0.34f, 0.26f, 0.34f));
        Shapes.Ball(body.ArmR, "Pauldron", p.Steel, new Vector3(0.03f, 0.02f, 0f), new Vector3(0.34f, 0.26f, 0.34f));
        Shapes.Box(body.HandL, "TowerShield", p.FriendCloth, new Vector3(0.05f, 0.3f, 0.18f), new Vector3(0.56f, 0.95f, 0.07f));
        Shapes.Box(body.HandL, "Cross", p.Gold, new Vector3(0.05f, 0.34f, 0.225f), new Vector3(0.08f, 0.62f, 0.02f));
        Shapes.Box(body.HandL, "Cross", p.Gold, new Vector3(0.05f, 0.46f, 0.225f), new Vector3(0.4f, 0.08f, 0.02f));
        Gear.Sword(body.HandR, p, 1.05f);
        return new FigureModel(root, body) { Radius = 0.65f };
    }

    /// <summary>A bald brawler half again as big as a footman (the template scales its root).</summary>
    public static FigureModel Bigman(SceneObject root, Palette p)
    {
        var look = new HumanoidLook(p.FriendCloth, p.Leather, p.Skin) { Bulk = 1.55f, LimbBulk = 1.7f, HeadRadius = 0.22f, Arms = p.Skin };
        var body = HumanoidBody.Build(root, p, look);
        float r = body.HeadRadius;
        Shapes.Disc(body.Head, "Headband", p.FriendCloth, body.HeadCenter + new Vector3(0f, 0.35f * r, 0f), 2.05f * r, 0.07f);
        Shapes.Box(body.Torso, "Belt", p.Gold, new Vector3(0f, 0.06f, 0f), new Vector3(0.95f, 0.13f, 0.68f));
        Shapes.Box(body.Torso, "Strap", p.Leather, new Vector3(0f, 0.4f, 0f), new Vector3(0.12f, 0.88f, 0.69f), new Vector3(0f, 0f, 35f));
        Gear.Club(body.HandR, p, p.Wood, spikes: 2);
        return new FigureModel(root, body) { Radius = 0.6f };
    }

    public static FigureModel Reaper(SceneObject root, Palette p)
    {
        var look = new HumanoidLook(p.Robe, p.Robe, p.Bone) { HeadRadius = 0.23f };
        var body = HumanoidBody.Build(root, p, look);
        float r = body.HeadRadius;
        var c = body.HeadCenter;
        Shapes.Cone(body.Torso, "RobeSkirt", p.Robe, new Vector3(0f, -0.25f, 0f), 1.25f, 0.95f);
        Shapes.Box(body.Torso, "Sash", p.FriendCloth, new Vector3(0f, 0.36f, 0f), new Vector3(0.1f, 0.82f, 0.47f), new Vector3(0f, 0f, 30f));
        Shapes.Ball(body.Head, "Hood", p.Robe, c + new Vector3(0f, 0.12f * r, -0.42f * r), new Vector3(2.35f * r, 2.3f * r, 2.2f * r));
        Shapes.Cone(body.Head, "HoodTip", p.Robe, c + new Vector3(0f, 1.15f * r, -0.7f * r), 0.38f, 0.9f * r, new Vector3(-35f, 0f, 0f));
        Shapes.Rod(body.HandR, "Snath", p.Wood, new Vector3(0f, 0.55f, 0.1f), 2.3f, 0.06f);
        Shapes.Box(body.HandR, "ScytheBlade", p.Steel, new Vector3(0f, 1.6f, 0.52f), new Vector3(0.03f, 0.15f, 0.88f), new Vector3(12f, 0f, 0f));
        Shapes.Cone(body.HandR, "ScytheTip", p.Steel, new Vector3(0f, 1.46f, 0.98f), 0.26f, 0.12f, new Vector3(140f, 0f, 0f));
        return new FigureModel(root, body) { Height = 2.2f };
    }

    /// <summary>
    /// Where an archer's arrows start: low and just ahead of the archer. The bow works out its
    /// speed from the archer's feet to the target's feet, so an arrow that started high would
    /// sail over the target's head; from knee height it comes down into the target's body.
    /// </summary>
    public static SceneObject ArrowSpawn(SceneObject root) => Shapes.Node(root, "ArrowSpawn", new Vector3(0.2f, 0.6f, 1.2f));
}
