using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// A kinematic body's shapes stand in Jitter's tree as one entry (<see cref="PhysicsWorld.GroupKinematicShapes"/>):
/// a real battle must meet exactly the contacts, collisions and trigger overlaps it meets with
/// every shape in the tree on its own.
/// </summary>
[Trait("Category", "Slow")]
public sealed class GroupedShapesTests
{
    /// <summary>Seconds of the battle compared; GROUPED_SHAPES_SECONDS plays longer.</summary>
    private static int Seconds =>
        int.TryParse(Environment.GetEnvironmentVariable("GROUPED_SHAPES_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 45;

    [Fact]
    public void A_seeded_battle_meets_the_same_contacts_frame_for_frame_with_kinematic_shapes_grouped_and_not()
    {
        // Level 2 brings the first enemy archers; the bot's launcher throws stones and bombs
        // among the units at the real castle.
        var runs = new List<string>[2];
        var tallies = new Tally[2];
        for (int run = 0; run < 2; run++)
        {
            var store = new InMemoryKeyValueStore();
            store.SetInt(nameof(Saves.Level), 2);
            store.SetInt(nameof(Saves.Location), 2);
            using var host = new HeadlessHost(5);
            var physics = host.Engine.GetSystem<PhysicsWorld>();
            physics.GroupKinematicShapes = run == 0;
            var tally = new Tally();
            physics.ContactProbe = tally;
            BalanceRunner.StartGame(host.Engine, store, buyUpgrades: false);
            var lines = new List<string>();
            int frames = Seconds * 60;
            for (int frame = 0; frame < frames; frame++)
            {
                host.StepFrame();
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{host.Engine.Time.FrameCount} {physics.DigestContacts():x16} {tally.TakeFrame():x16} {SessionLevel.DigestPoses(host.Engine.Scene):x16}"));
            }

            runs[run] = lines;
            tallies[run] = tally;
        }

        var grouped = tallies[0];
        Assert.True(grouped.LimbTriggers > 0 && grouped.LimbCollisions > 0 && grouped.StoneHits > 0,
            $"limb overlaps {grouped.LimbTriggers}, limb collisions {grouped.LimbCollisions}, stone hits {grouped.StoneHits}");
        Assert.Equal(tallies[1].Summary, grouped.Summary);
        for (int i = 0; i < runs[0].Count; i++)
        {
            Assert.True(runs[1][i] == runs[0][i], $"frame {i}: grouped {runs[0][i]}, not grouped {runs[1][i]}");
        }
    }

    /// <summary>The reports of each frame in delivery order, and counts of those a unit's limbs took part in.</summary>
    private sealed class Tally : ReportDigest
    {
        public int LimbTriggers { get; private set; }

        public int LimbCollisions { get; private set; }

        public int StoneHits { get; private set; }

        public string Summary => $"{LimbTriggers} {LimbCollisions} {StoneHits}";

        public override void Delivered(Collider a, Collider b, bool trigger)
        {
            base.Delivered(a, b, trigger);
            if (!IsLimb(a) && !IsLimb(b))
            {
                return;
            }

            if (trigger)
            {
                LimbTriggers++;
            }
            else
            {
                LimbCollisions++;
            }

            if (a.GetComponent<Stone>() is not null || b.GetComponent<Stone>() is not null)
            {
                StoneHits++;
            }
        }

        /// <summary>A shape on a child of a kinematic body's object: an animated limb.</summary>
        private static bool IsLimb(Collider c)
        {
            for (var o = c.SceneObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Rigidbody>() is { } body)
                {
                    return body.IsKinematic;
                }
            }

            return false;
        }
    }
}
