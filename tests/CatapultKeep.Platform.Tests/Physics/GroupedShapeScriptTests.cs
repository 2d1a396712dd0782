/*
 * Plays a fixed script of 240 frames twice, with GroupKinematicShapes on and off, and compares the
 * runs line by line. Play builds the scene, applies the change due in each frame, moves the
 * figure, runs one step and then writes one line with everything observable. Probe gathers the
 * contact reports of that step and is emptied when the line is written. Nothing in the script is
 * random, so any difference comes from the grouping.
 */
using System.Globalization;
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Physics;

/// <summary>
/// One scripted scene played with a kinematic figure's shapes grouped into one tree entry and
/// not: everything that changes a grouped body's shapes or its standing (a limb's layer and
/// trigger switch, a limb disabled, added and destroyed, the body turned dynamic and back, the
/// object switched off, continuous collision switched on) while balls rain on it and rays and
/// spheres probe it. Every report, ray hit, overlap and pose must be the same.
/// </summary>
public sealed class GroupedShapeScriptTests
{
    [Fact]
    public void A_figure_changed_in_every_way_meets_the_same_shapes_grouped_and_not()
    {
        var grouped = Play(grouped: true);
        var single = Play(grouped: false);
        // Two runs in which nothing touched would agree and prove nothing, so the script must have
        // caused both a ball collision and a trigger overlap.
        Assert.True(grouped.Exists(l => l.Contains("C:Ball", StringComparison.Ordinal)) && grouped.Exists(l => l.Contains("T:", StringComparison.Ordinal)),
            "the script should make balls touch the figure and overlap its aura");
        // Both lists hold one line per frame, so an index names the same moment in each and the
        // failure shows the first frame that differs.
        for (int i = 0; i < grouped.Count; i++)
        {
            Assert.True(single[i] == grouped[i], $"frame {i}:\n grouped {grouped[i]}\n single  {single[i]}");
        }
    }

    private static List<string> Play(bool grouped)
    {
        using var scene = new PhysicsScene();
        var physics = scene.Physics;
        physics.GroupKinematicShapes = grouped;
        var probe = new Probe();
        physics.ContactProbe = probe;
        // The shield starts on layer 5 and lets the balls on layer 0 through until frame 30 moves
        // it to layer 0.
        physics.SetLayerCollision(5, 0, false);
        scene.Ground();
        var figure = scene.Ball(new Vector3(0f, 1.2f, 0f), "Figure", radius: 0.3f, kinematic: true);
        var arm = Limb(scene, figure.SceneObject, "Arm", new Vector3(0.5f, 0.2f, 0f));
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.15f, 0.15f);
        var shield = Limb(scene, figure.SceneObject, "Shield", new Vector3(0f, 0.6f, 0.3f));
        shield.Layer = 5;
        shield.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.1f, 0.8f);
        var aura = Limb(scene, figure.SceneObject, "Aura", new Vector3(0f, 0.4f, 0f));
        var auraShape = aura.AddComponent<SphereCollider>();
        auraShape.Radius = 0.9f;
        auraShape.IsTrigger = true;
        SceneObject? extra = null;

        var lines = new List<string>();
        var found = new List<Collider>();
        for (int frame = 0; frame < 240; frame++)
        {
            // Read before the step, so the new ball, the ray and the sphere are all placed from
            // where the figure stood at the start of the frame.
            var at = figure.SceneObject.Position;
            switch (frame)
            {
                case 30: shield.Layer = 0; break;
                case 40: auraShape.IsTrigger = false; break;
                case 50: auraShape.IsTrigger = true; break;
                case 60: arm.GetComponent<BoxCollider>()!.Enabled = false; break;
                case 70: arm.GetComponent<BoxCollider>()!.Enabled = true; break;
                case 80: figure.IsKinematic = false; break;
                case 120:
                    figure.IsKinematic = true;
                    figure.SceneObject.Position = new Vector3(at.X, 1.2f, at.Z);
                    figure.SceneObject.Rotation = Quaternion.Identity;
                    break;
                case 130: figure.SceneObject.SetActive(false); break;
                case 140: figure.SceneObject.SetActive(true); break;
                case 150: figure.ContinuousCollision = true; break;
                case 160: figure.ContinuousCollision = false; break;
                case 170:
                    extra = Limb(scene, figure.SceneObject, "Leg", new Vector3(0f, -0.5f, 0.2f));
                    extra.AddComponent<CapsuleCollider>().Height = 0.8f;
                    break;
                case 180: scene.Engine.Scene.Destroy(shield); break;
                // The shield was destroyed at frame 180, so its variable now takes the leg, which
                // goes to layer 5 and stops meeting layer 0 until frame 210 switches that pair on.
                case 200: shield = extra!; shield.Layer = 5; break;
                case 210: physics.SetLayerCollision(5, 0, true); break;
            }

            // While the body is dynamic (frames 80 to 119) the simulation moves it, and while the
            // object is off (130 to 139) it stays put; walking would disturb both.
            if (figure.IsKinematic && figure.SceneObject.ActiveSelf)
            {
                // Walking and swinging the arm.
                figure.SceneObject.Position = at + new Vector3(0.01f, 0f, 0.004f);
                arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(frame * 0.2f));
            }

            if (frame % 7 == 0)
            {
                // The sine and cosine of the frame number scatter the drops on a circle of radius
                // 0.3, the same in both runs. A ball comes every 7 frames and every second one, at
                // multiples of 14, uses continuous collision.
                var ball = scene.Ball(at + new Vector3(0.3f * MathF.Sin(frame), 2.5f, 0.3f * MathF.Cos(frame)), "Ball", radius: 0.15f);
                ball.ContinuousCollision = frame % 14 == 0;
                ball.Velocity = new Vector3(0f, -8f, 0f);
            }

            scene.Steps(1);
            // The distance is written with all its digits, so even a difference in the last bit
            // fails the comparison.
            string ray = physics.Raycast(at + new Vector3(-3f, 0.2f, 0f), Vector3.UnitX, 10f, LayerMask.All, out var hit)
                ? string.Create(CultureInfo.InvariantCulture, $"{hit.Collider.SceneObject.Name}@{hit.Distance:R}")
                : "-";
            found.Clear();
            physics.OverlapSphere(at + new Vector3(0f, 1f, 0f), 0.7f, LayerMask.All, found);
            // Names go with instance ids because all balls share one name. The ids match only if
            // both runs create their objects in the same order, so nothing in Play may create
            // objects depending on the grouping.
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{probe.Take()} | ray {ray} | near {string.Join(",", found.Select(c => c.SceneObject.Name + "#" + c.InstanceId))} | figure {figure.SceneObject.Position} {figure.SceneObject.Rotation} | contacts {physics.DigestContacts():x16}"));
        }

        return lines;
    }

    private static SceneObject Limb(PhysicsScene scene, SceneObject figure, string name, Vector3 at)
    {
        var limb = new SceneObject(name) { LocalPosition = at };
        // The limb joins the scene before its caller adds a collider, so each shape is added to a
        // figure that is already live.
        scene.Engine.Scene.Add(limb, figure);
        return limb;
    }

    private sealed class Probe : IContactProbe
    {
        private readonly List<string> _seen = [];

        /// <summary>
        /// Kept in the order of delivery and with the parties as given, so a changed order or
        /// swapped parties count as a difference too.
        /// </summary>
        public void Delivered(Collider a, Collider b, bool trigger) =>
            _seen.Add($"{(trigger ? "T" : "C")}:{a.SceneObject.Name}#{a.InstanceId}-{b.SceneObject.Name}#{b.InstanceId}");

        public string Take()
        {
            string s = string.Join(" ", _seen);
            // Cleared so that each line holds only the reports since the last one.
            _seen.Clear();
            return s;
        }
    }
}
