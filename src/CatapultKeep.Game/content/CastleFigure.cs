using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The castle a level defends, facing +Z: a front wall with a gatehouse and two round towers with
/// blue roofs and banners, side and back walls closing a courtyard, and the launcher on the
/// gatehouse. The main point is the gate: enemies march on it, and its box is what their blows
/// and arrows strike.
/// </summary>
internal static class CastleFigure
{
    public const float WallHeight = 3.4f;
    public const float GatehouseHeight = 4.6f;
    public const float HalfWidth = 7.5f;
    public const float Depth = 4.5f;
    private const float TowerDiameter = 3.2f;
    private const float BackHeight = 2f;

    /// <summary>The parts of a built castle that the level wires up.</summary>
    public sealed record Parts(SceneObject Castle, MainPoint MainPoint, SceneObject Launcher, SceneObject VerticalModule, SceneObject LaunchPoint);

    /// <summary>The ground the castle stands on, in the castle's own space, for the walkable surface.</summary>
    public static Footprint Footprint(CastleData castle)
    {
        var yaw = Euler.ToQuaternion(0f, castle.RotationY, 0f);
        var center = castle.Position + Vector3.Transform(new Vector3(0f, 0f, -(Depth * 0.5f) + 0.4f), yaw);
        return new Footprint(center, new Vector3((HalfWidth * 2f) + TowerDiameter, 1f, Depth + TowerDiameter), castle.RotationY);
    }

    public static Parts Build(SceneObject levelRoot, SceneryKit kit, Palette p, CastleData data, int health)
    {
        var castle = Shapes.Node(levelRoot, "Castle", data.Position, new Vector3(0f, data.RotationY, 0f));
        var stone = kit.Masonry;
        var dark = kit.MasonryDark;
        var merlons = new List<SceneObject>();

        // Front wall on both sides of the gatehouse, merlons along its top.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Wall(castle, "FrontWall", stone, new Vector3(side * 4.9f, WallHeight * 0.5f, 0f), new Vector3(5f, WallHeight, 1.6f));
            for (int m = 0; m < 3; m++)
            {
                merlons.Add(Shapes.Box(castle, "Merlon", dark, new Vector3(side * (3.2f + (m * 1.5f)), WallHeight + 0.3f, 0.45f), new Vector3(0.7f, 0.6f, 0.6f)));
            }

            Wall(castle, "SideWall", stone, new Vector3(side * HalfWidth, BackHeight * 0.5f, -Depth * 0.5f), new Vector3(1.4f, BackHeight, Depth));
            Tower(castle, kit, p, new Vector3(side * HalfWidth, 0f, 0f), 5.8f, TowerDiameter, banner: true);
            Tower(castle, kit, p, new Vector3(side * HalfWidth, 0f, -Depth), BackHeight + 0.8f, 2f, banner: false);
        }

        // The back is kept low: the view over the castle onto the field comes from behind it.
        Wall(castle, "BackWall", stone, new Vector3(0f, BackHeight * 0.5f, -Depth), new Vector3(HalfWidth * 2f, BackHeight, 1.4f));

        // The gatehouse, its gate and the merlons around the launcher.
        Wall(castle, "Gatehouse", stone, new Vector3(0f, GatehouseHeight * 0.5f, -0.2f), new Vector3(5f, GatehouseHeight, 3f));
        Shapes.Box(castle, "Gate", p.Wood, new Vector3(0f, 1.2f, 1.32f), new Vector3(2.4f, 2.4f, 0.2f));
        Shapes.Disc(castle, "GateArch", p.Wood, new Vector3(0f, 2.4f, 1.32f), 2.4f, 0.2f, new Vector3(90f, 0f, 0f));
        Shapes.Box(castle, "GateBand", p.Iron, new Vector3(0f, 0.8f, 1.44f), new Vector3(2.5f, 0.16f, 0.05f));
        Shapes.Box(castle, "GateBand", p.Iron, new Vector3(0f, 1.9f, 1.44f), new Vector3(2.5f, 0.16f, 0.05f));
        foreach (float x in (ReadOnlySpan<float>)[-2.1f, 2.1f])
        {
            Shapes.Box(castle, "Merlon", dark, new Vector3(x, GatehouseHeight + 0.35f, 0.95f), new Vector3(0.8f, 0.7f, 0.8f));
            Shapes.Box(castle, "Merlon", dark, new Vector3(x, GatehouseHeight + 0.35f, -1.35f), new Vector3(0.8f, 0.7f, 0.8f));
        }

        Shapes.Box(castle, "GateBanner", p.FriendCloth, new Vector3(0f, 4.05f, 1.32f), new Vector3(1.8f, 0.7f, 0.06f));
        Shapes.Box(castle, "GateBannerStripe", p.Gold, new Vector3(0f, 4.05f, 1.36f), new Vector3(1.6f, 0.14f, 0.02f));

        var gate = Shapes.Node(castle, "MainPoint", new Vector3(0f, 1.3f, 1.5f));
        var mainPoint = gate.AddComponent<MainPoint>();
        mainPoint.health = health;
        mainPoint.currentHealth = health;
        mainPoint.unitCount = 0;
        // The hit volume covers the whole front of the gatehouse, ground to battlements, and stands
        // a little proud of the stone: an archer aims at the gate from its feet but looses from its
        // hands, so its arrows arrive high and would otherwise stick in the masonry above the gate.
        Shapes.HitBox(gate, new Vector3(0f, (GatehouseHeight * 0.5f) - 1.3f, -0.1f), new Vector3(5.2f, GatehouseHeight, 0.6f));

        Damage(castle, kit, mainPoint, merlons);
        var (launcher, module, launchPoint) = Launcher(castle, p, new Vector3(0f, GatehouseHeight, -0.3f));
        return new Parts(castle, mainPoint, launcher, module, launchPoint);
    }

    /// <summary>
    /// The keep's damage, seen from behind the castle where the camera stands: some merlons knocked
    /// onto the wall-walk with scorched stone at two-thirds of its health, fires at one-third.
    /// Drawn only, no colliders: the walls the fight uses stay as they are.
    /// </summary>
    private static void Damage(SceneObject castle, SceneryKit kit, MainPoint mainPoint, List<SceneObject> merlons)
    {
        var soot = new Material($"{kit.Theme.Name} Soot", Color.FromHex("#2e2a28"));
        var flame = new Material("Flame", Color.FromHex("#ffb347")) { Emission = Color.FromHex("#ff6a1a") };
        var ember = new Material("Ember", Color.FromHex("#ff5a1f")) { Emission = Color.FromHex("#c8300c") };
        var battered = Shapes.Node(castle, "Battered", Vector3.Zero);
        var knocked = new List<SceneObject>();
        foreach (int i in (ReadOnlySpan<int>)[0, 2, 4])
        {
            var m = merlons[i];
            knocked.Add(m);
            var at = m.LocalPosition;
            Shapes.Box(battered, "Rubble", kit.MasonryDark, new Vector3(at.X + 0.3f, WallHeight + 0.12f, at.Z - 0.5f), new Vector3(0.5f, 0.25f, 0.4f), new Vector3(12f, 35f, 20f));
            Shapes.Box(battered, "Rubble", kit.MasonryDark, new Vector3(at.X - 0.25f, WallHeight + 0.1f, at.Z - 0.2f), new Vector3(0.35f, 0.2f, 0.3f), new Vector3(-18f, 70f, 8f));
            Shapes.Box(battered, "Stump", kit.MasonryDark, new Vector3(at.X, WallHeight + 0.08f, at.Z), new Vector3(0.7f, 0.16f, 0.6f));
        }

        Shapes.Box(battered, "Scorch", soot, new Vector3(-1.1f, GatehouseHeight + 0.01f, -1.2f), new Vector3(1.4f, 0.02f, 0.9f), new Vector3(0f, 20f, 0f));
        Shapes.Box(battered, "Scorch", soot, new Vector3(4.6f, WallHeight + 0.01f, -0.3f), new Vector3(1.6f, 0.02f, 0.8f), new Vector3(0f, -15f, 0f));
        Shapes.Ball(battered, "Scorch", soot, new Vector3(-HalfWidth, 5.85f, 0f), new Vector3(2.6f, 0.25f, 2.6f));
        battered.SetActive(false);

        var burning = Shapes.Node(castle, "Burning", Vector3.Zero);
        foreach (var (x, y, z, size) in (ReadOnlySpan<(float, float, float, float)>)[(-1.6f, GatehouseHeight, -1.1f, 1f), (1.9f, GatehouseHeight, 0.4f, 0.7f), (-HalfWidth + 0.4f, 6f, -0.5f, 1.2f), (5.2f, WallHeight, -0.4f, 0.8f)])
        {
            Shapes.Cone(burning, "Flame", flame, new Vector3(x, y + (0.45f * size), z), 0.9f * size, 0.6f * size);
            Shapes.Cone(burning, "Flame", ember, new Vector3(x + (0.2f * size), y + (0.3f * size), z + (0.1f * size)), 0.6f * size, 0.45f * size, new Vector3(0f, 0f, 12f));
        }

        burning.SetActive(false);
        var feedback = castle.AddComponent<KeepFeedback>();
        feedback.mainPoint = mainPoint;
        feedback.whole = knocked;
        feedback.battered = battered;
        feedback.burning = burning;
    }

    private static void Wall(SceneObject castle, string name, Material material, Vector3 center, Vector3 size)
    {
        var wall = Shapes.Box(castle, name, material, center, size);
        // The shape sits on the wall's own object, which is scaled to its size.
        wall.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    private static void Tower(SceneObject castle, SceneryKit kit, Palette p, Vector3 foot, float height, float diameter, bool banner)
    {
        var tower = Shapes.Node(castle, "Tower", foot);
        Shapes.Rod(tower, "Keep", kit.Masonry, new Vector3(0f, height * 0.5f, 0f), height, diameter);
        Shapes.HitBox(tower, new Vector3(0f, height * 0.5f, 0f), new Vector3(diameter * 0.9f, height, diameter * 0.9f));
        Shapes.Disc(tower, "Parapet", kit.MasonryDark, new Vector3(0f, height + 0.2f, 0f), diameter * 1.15f, 0.4f);
        Shapes.Cone(tower, "Roof", p.FriendClothDark, new Vector3(0f, height + 0.4f + (diameter * 0.45f), 0f), diameter * 0.9f, diameter * 1.2f);
        Shapes.Rod(tower, "FlagPole", p.Wood, new Vector3(0f, height + 0.4f + (diameter * 0.9f) + 0.5f, 0f), 1.2f, 0.07f);
        Shapes.Box(tower, "Flag", p.Gold, new Vector3(0.35f, height + 0.4f + (diameter * 0.9f) + 0.85f, 0f), new Vector3(0.7f, 0.4f, 0.03f));
        if (banner)
        {
            Shapes.Box(tower, "Banner", p.FriendCloth, new Vector3(0f, height * 0.62f, (diameter * 0.5f) + 0.02f), new Vector3(1f, 2f, 0.06f));
            Shapes.Ball(tower, "Emblem", p.Gold, new Vector3(0f, height * 0.66f, (diameter * 0.5f) + 0.06f), new Vector3(0.42f, 0.42f, 0.06f));
        }
    }

    /// <summary>
    /// The launcher: a turntable that turns (the object carrying the control), a beam that tilts
    /// (the vertical module) with ballista arms, and the launch point at the beam's front with a
    /// rigid body whose centre of mass is where the preview starts.
    /// </summary>
    private static (SceneObject Launcher, SceneObject Module, SceneObject LaunchPoint) Launcher(SceneObject castle, Palette p, Vector3 at)
    {
        var launcher = Shapes.Node(castle, "Launcher", at);
        Shapes.Disc(launcher, "Turntable", p.Wood, new Vector3(0f, 0.15f, 0f), 2.6f, 0.3f);
        Shapes.Disc(launcher, "TurntableRim", p.Gold, new Vector3(0f, 0.31f, 0f), 2.3f, 0.04f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shapes.Box(launcher, "Upright", p.Leather, new Vector3(side * 0.62f, 0.85f, 0f), new Vector3(0.25f, 1.3f, 0.55f));
        }

        Shapes.Rod(launcher, "Axle", p.Iron, new Vector3(0f, 1.3f, 0f), 1.6f, 0.16f, new Vector3(0f, 0f, 90f));

        var module = Shapes.Node(launcher, "VerticalModule", new Vector3(0f, 1.3f, 0f));
        Shapes.Box(module, "Beam", p.Wood, new Vector3(0f, 0f, 0.9f), new Vector3(0.38f, 0.32f, 3.4f));
        Shapes.Box(module, "Counterweight", p.Iron, new Vector3(0f, -0.25f, -0.95f), new Vector3(0.85f, 0.7f, 0.7f));
        Shapes.Rod(module, "Cup", p.Leather, new Vector3(0f, 0.28f, 2.35f), 0.3f, 0.9f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shapes.Box(module, "BowArm", p.Steel, new Vector3(side * 0.75f, 0.05f, 1.95f), new Vector3(1.3f, 0.12f, 0.16f), new Vector3(0f, side * -22f, 0f));
        }

        Shapes.Box(module, "BowString", p.Plume, new Vector3(0f, 0.05f, 1.45f), new Vector3(2.3f, 0.03f, 0.03f));
        var launchPoint = Shapes.Node(module, "LaunchPoint", new Vector3(0f, 0.75f, 2.6f));
        var body = launchPoint.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.CenterOfMass = Vector3.Zero;
        return (launcher, module, launchPoint);
    }
}
