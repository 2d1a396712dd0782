using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The enemy's foot kinds: horned and spiked where the player's soldiers are round, with fangs
/// in their grin. The fighter carries an axe and a diamond shield, the archer a dark bow under
/// a spiked cap, the brute a spiked club.
/// </summary>
internal static class EnemyFigures
{
    public static FigureModel Fighter(SceneObject root, Palette p)
    {
        var body = HumanoidBody.Build(root, p, new HumanoidLook(p.EnemyCloth, p.EnemyClothDark, p.EnemySkin) { Fangs = true });
        Gear.HornedHelm(body, p);
        Gear.Axe(body.HandR, p);
        Gear.DiamondShield(body.HandL, p, p.EnemyClothDark);
        return new FigureModel(root, body);
    }

    public static FigureModel Archer(SceneObject root, Palette p)
    {
        var body = HumanoidBody.Build(root, p, new HumanoidLook(p.EnemyClothDark, p.Leather, p.EnemySkin) { Fangs = true, Arms = p.EnemyCloth });
        float r = body.HeadRadius;
        Gear.HornedHelm(body, p, hornLength: 0.22f);
        Shapes.Cone(body.Head, "Spike", p.Iron, body.HeadCenter + new Vector3(0f, 1.45f * r, -0.1f * r), 0.32f, 0.12f);
        Gear.Bow(body.HandL, p, p.BoarHide);
        Gear.Quiver(body, p.EnemyCloth, p.Eye);
        return new FigureModel(root, body) { ArrowSpawn = SoldierFigures.ArrowSpawn(root) };
    }

    /// <summary>A hulking brute half again as big as a fighter (the template scales its root).</summary>
    public static FigureModel Brute(SceneObject root, Palette p)
    {
        var look = new HumanoidLook(p.EnemyClothDark, p.EnemyClothDark, p.BruteSkin) { Bulk = 1.6f, LimbBulk = 1.8f, HeadRadius = 0.25f, Fangs = true, Arms = p.BruteSkin };
        var body = HumanoidBody.Build(root, p, look);
        float r = body.HeadRadius;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shapes.Cone(body.Head, "Horn", p.Horn, body.HeadCenter + new Vector3(side * 0.8f * r, 0.78f * r, 0.1f * r), 0.4f, 0.16f, new Vector3(0f, 0f, -side * 35f));
        }

        Shapes.Box(body.Torso, "Belt", p.Leather, new Vector3(0f, 0.06f, 0f), new Vector3(1f, 0.14f, 0.7f));
        Shapes.Ball(body.ArmL, "Pad", p.Iron, new Vector3(-0.04f, 0.03f, 0f), new Vector3(0.4f, 0.32f, 0.4f));
        Shapes.Cone(body.ArmL, "PadSpike", p.Horn, new Vector3(-0.14f, 0.2f, 0f), 0.24f, 0.1f, new Vector3(0f, 0f, 30f));
        Gear.Club(body.HandR, p, p.Iron, spikes: 2);
        return new FigureModel(root, body) { Radius = 0.6f };
    }
}
