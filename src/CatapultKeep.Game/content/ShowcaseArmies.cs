using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Brings two armies of the same size onto the battle showcase's field, a share a frame over its
/// first second (as the stress runner's battle does), once the level is there: a big battle to
/// look at and to measure the window's frame rate with. The units live and die as in play, and
/// the army's enemies count toward the level's win like its waves': without them in the count,
/// the waves' few dozen enemies fell in the first seconds and the victory window covered a
/// battle still being fought.
/// </summary>
internal sealed class ShowcaseArmies : Component
{
    private const int ArrivalFrames = 60;

    private readonly List<Unit> _waking = [];
    private int _frame;

    /// <summary>Soldiers per side.</summary>
    public int PerSide { get; set; }

    /// <summary>Units of both sides placed so far.</summary>
    public int Placed { get; private set; }

    protected override void Update()
    {
        // Those placed in the last frame have run their Start by now.
        Battlefield.Wake(_waking);
        _waking.Clear();
        var level = Level.Instance;
        if (_frame >= ArrivalFrames || !Exists(level) || level.isComplete)
        {
            return;
        }

        if (_frame == 0)
        {
            // The whole army at once: the wave line makes a level's texts again when the count changes.
            level!.MaxEnemyCount += PerSide;
        }

        int first = PerSide * _frame / ArrivalFrames;
        int count = (PerSide * (_frame + 1) / ArrivalFrames) - first;
        _frame++;
        if (count > 0)
        {
            var (soldiers, enemies) = Battlefield.Deploy(Engine, level!, first, count);
            _waking.AddRange(soldiers);
            Placed += soldiers.Count + enemies.Count;
        }
    }
}
