using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// Copies made ahead (a level's enemies and the launcher's soldiers at its load) and recycled
/// instances (stones, bombs, arrows, puffs) must be indistinguishable from copies made new when
/// asked for: a seeded session of shipped levels plays frame for frame alike with the scene's
/// pooling on and off, identities, poses, contacts and reports included.
/// </summary>
[Trait("Category", "Slow")]
public sealed class PooledCopiesSessionTests
{
    /// <summary>Seconds of the session compared; POOLED_SESSION_SECONDS plays longer.</summary>
    private static int Seconds =>
        int.TryParse(Environment.GetEnvironmentVariable("POOLED_SESSION_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 300;

    [Fact]
    public void A_seeded_session_plays_frame_for_frame_alike_with_copies_made_ahead_and_recycled_or_made_new()
    {
        var pooled = Play(pooling: true, out int levels, out int prepared);
        var fresh = Play(pooling: false, out _, out _);
        Assert.True(levels >= 2 && prepared > 0, $"the session should reach a second level with copies made ahead: {levels} levels, {prepared} copies waiting");
        for (int i = 0; i < pooled.Count; i++)
        {
            Assert.True(fresh[i] == pooled[i], $"frame {i}: pooled {pooled[i]}, made new {fresh[i]}");
        }
    }

    private static List<string> Play(bool pooling, out int levelsEnded, out int preparedSeen)
    {
        using var host = new HeadlessHost(7);
        host.Engine.Scene.PoolingEnabled = pooling;
        var physics = host.Engine.GetSystem<PhysicsWorld>();
        var probe = new ReportDigest();
        physics.ContactProbe = probe;
        var bot = BalanceRunner.StartGame(host.Engine, new InMemoryKeyValueStore(), buyUpgrades: true);
        var lines = new List<string>(Seconds * 60);
        preparedSeen = 0;
        for (int frame = 0; frame < Seconds * 60; frame++)
        {
            host.StepFrame();
            preparedSeen = Math.Max(preparedSeen, host.Engine.Scene.PreparedCount);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{host.Engine.Time.FrameCount} {physics.DigestContacts():x16} {probe.TakeFrame():x16} {SessionLevel.DigestPoses(host.Engine.Scene):x16} {physics.ShapeCount} {bot.Shots} {Saves.Coins} {host.Engine.ExceptionCount}"));
        }

        levelsEnded = bot.Results.Count;
        return lines;
    }
}
