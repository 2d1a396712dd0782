using CatapultKeep.Game;
using CatapultKeep.Platform;

namespace CatapultKeep.Battle;

/// <summary>
/// A fresh headless game on the first level, played by the bot (it holds the trajectory preview
/// while it aims and keeps shots in flight), with two armies of the same size added to the field
/// and their first frame run. Frames are then the caller's to step and measure.
/// </summary>
public sealed class StagedBattle : IDisposable
{
    private StagedBattle(HeadlessHost host, List<Unit> soldiers, List<Unit> enemies)
    {
        Host = host;
        Soldiers = soldiers;
        Enemies = enemies;
    }

    /// <summary>The host that steps the game at a fixed 60 Hz.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The game's engine.</summary>
    public Engine Engine => Host.Engine;

    /// <summary>The player's soldiers placed on the field (the level's own fired soldiers not included).</summary>
    public List<Unit> Soldiers { get; }

    /// <summary>The enemies placed on the field (the level's waves not included).</summary>
    public List<Unit> Enemies { get; }

    /// <summary>
    /// Starts the game, places <paramref name="perSide"/> soldiers and as many enemies, runs the
    /// frame in which they start and wakes the soldiers. Unless <paramref name="mortal"/>, both
    /// armies are then made to last, so the crowd keeps its size however long it is measured.
    /// </summary>
    public static StagedBattle Start(int perSide, int seed, bool mortal)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(nameof(Saves.Level), 0);
        store.SetInt(nameof(Saves.Location), 0);
        var host = new HeadlessHost(seed);
        try
        {
            BalanceRunner.StartGame(host.Engine, store, buyUpgrades: false);
            if (!host.RunUntil(() => Level.Instance, 10))
            {
                throw new InvalidOperationException("The level never started.");
            }

            var (soldiers, enemies) = Battlefield.Deploy(host.Engine, Level.Instance!, perSide);
            host.StepFrame();
            Battlefield.Wake(soldiers);
            if (!mortal)
            {
                Battlefield.MakeLasting(soldiers);
                Battlefield.MakeLasting(enemies);
            }

            return new StagedBattle(host, soldiers, enemies);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <inheritdoc/>
    public void Dispose() => Host.Dispose();
}
