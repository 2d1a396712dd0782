using System.Globalization;
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// World poses are worked out when read, from stamps up each object's chain of parents. In a
/// seeded session of shipped levels (units walking and animated, soldiers launched and felled,
/// arrows stuck in units, recycled instances, levels replaced) every object's world pose must be,
/// bit for bit, the one worked out from scratch from the local poses down from its root.
/// </summary>
[Trait("Category", "Slow")]
public sealed class WorldPoseSessionTests
{
    /// <summary>Seconds of the session checked; WORLD_POSE_SECONDS plays longer.</summary>
    private static int Seconds =>
        int.TryParse(Environment.GetEnvironmentVariable("WORLD_POSE_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 150;

    [Fact]
    public void Every_world_pose_read_in_a_session_is_the_one_worked_out_from_scratch()
    {
        using var host = new HeadlessHost(3);
        var bot = BalanceRunner.StartGame(host.Engine, new InMemoryKeyValueStore(), buyUpgrades: true);
        long checkedPoses = 0;
        for (int frame = 0; frame < Seconds * 60; frame++)
        {
            host.StepFrame();

            // Every few frames, so that several moves at several levels pile up between reads.
            if (frame % 5 != 0)
            {
                continue;
            }

            foreach (var root in host.Engine.Scene.RootObjects)
            {
                checkedPoses += Check(root, Matrix4x4.Identity, Quaternion.Identity, isRoot: true, frame);
            }
        }

        Assert.True(bot.Results.Count >= 1 && checkedPoses > 100_000, $"{bot.Results.Count} levels ended, {checkedPoses} poses checked");
    }

    private static long Check(SceneObject o, Matrix4x4 parentMatrix, Quaternion parentRotation, bool isRoot, int frame)
    {
        var local = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateFromQuaternion(o.LocalRotation) * Matrix4x4.CreateTranslation(o.LocalPosition);
        var matrix = isRoot ? local : local * parentMatrix;
        var rotation = isRoot ? o.LocalRotation : Quaternion.Normalize(parentRotation * o.LocalRotation);
        if (o.LocalToWorldMatrix != matrix || o.Rotation != rotation)
        {
            Assert.Fail($"frame {frame}: {Path(o)} reads {o.LocalToWorldMatrix} {o.Rotation}, from scratch {matrix} {rotation}");
        }

        long count = 1;
        for (int i = 0; i < o.ChildCount; i++)
        {
            count += Check(o.GetChild(i), matrix, rotation, isRoot: false, frame);
        }

        return count;
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
