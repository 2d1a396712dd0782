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

    /// <summary>Frames over which the armies arrive unless told otherwise: one second.</summary>
    public const int DefaultArrivalFrames = 60;

    /// <summary>The host that steps the game at a fixed 60 Hz.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The game's engine.</summary>
    public Engine Engine => Host.Engine;

    /// <summary>The player's soldiers placed on the field (the level's own fired soldiers not included).</summary>
    public List<Unit> Soldiers { get; }

    /// <summary>The enemies placed on the field (the level's waves not included).</summary>
    public List<Unit> Enemies { get; }

    /// <summary>
    /// Starts the game and places <paramref name="perSide"/> soldiers and as many enemies, a share
    /// in each of the first <paramref name="arrivalFrames"/> frames; each share's soldiers are woken
    /// after the frame in which they start. Unless <paramref name="mortal"/>, every unit is then made
    /// to last, so the crowd keeps its size however long it is measured.
    /// </summary>
    /// <remarks>
    /// Units placed in one frame start their once-a-second checks together, so every sixtieth frame
    /// would carry the whole army's searches. The game never brings many at once (a wave sends one
    /// enemy at a time, the launcher one soldier a shot); <paramref name="arrivalFrames"/> of 1 gives
    /// that worst case.
    /// </remarks>
    public static StagedBattle Start(int perSide, int seed, bool mortal, int arrivalFrames = DefaultArrivalFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(arrivalFrames, 1);
        var store = new InMemoryKeyValueStore();
        store.SetInt(nameof(Saves.Level), 0);
        store.SetInt(nameof(Saves.Location), 0);
        var host = new HeadlessHost(seed);
        try
        {
            BalanceRunner.StartGame(host.Engine, store, buyUpgrades: false);
            if (!host.RunUntil(() => SceneEntity.Exists(Level.Instance), 10))
            {
                throw new InvalidOperationException("The level never started.");
            }

            var soldiers = new List<Unit>(perSide);
            var enemies = new List<Unit>(perSide);
            for (int frame = 0; frame < arrivalFrames; frame++)
            {
                int first = perSide * frame / arrivalFrames;
                int count = (perSide * (frame + 1) / arrivalFrames) - first;
                var (newSoldiers, newEnemies) = Battlefield.Deploy(host.Engine, Level.Instance!, first, count);
                host.StepFrame();
                Battlefield.Wake(newSoldiers);
                if (!mortal)
                {
                    Battlefield.MakeLasting(newSoldiers);
                    Battlefield.MakeLasting(newEnemies);
                }

                soldiers.AddRange(newSoldiers);
                enemies.AddRange(newEnemies);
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
