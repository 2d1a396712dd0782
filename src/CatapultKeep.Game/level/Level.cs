using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The root component of every level template: the level in play, parent of everything made
/// during play. It prepares the screens, waits for the tap, sends its waves, counts enemy deaths
/// and ends the level: won two seconds after the last death, lost as soon as the main point falls.
/// </summary>
public sealed class Level : Singleton<Level>
{
    /// <summary>The level has ended (won or lost).</summary>
    public bool isComplete;

    public int MaxEnemyCount;

    public int CurrentEnemyCount;

    /// <summary>Entry i allows entry i of the map's projectile list to be drawn in this level.</summary>
    public List<bool> isUseFriend = [];

    /// <summary>The waves, in the order they come.</summary>
    public List<Enemies> enemies = [];

    /// <summary>Its height is the floor of the level: fallen objects below it remove themselves.</summary>
    public SceneObject? barrier;

    public bool isCustomFog;

    public bool isTimer;

    public float time;

    /// <summary>How many waves have begun coming (for the HUD; 0 before the first).</summary>
    public int CurrentWave;

    protected override void OnCreate()
    {
        base.OnCreate();
        Actions.EnemyDie += CheckWin;
        Actions.LevelToStart += LevelStart;
        Interface.Instance!.UpdateLevel();
        if (Saves.Level > 0)
        {
            Interface.Instance.EnableUpdater();
        }

        Interface.Instance.TapToStartEnable();
        PrepareEnemies();
        PrepareShots();
        BattleRoom.Reserve(Engine, BattleRoom.UnitsToCome(Engine));
        BattleRoom.ReserveDrawing(Engine, SceneObject);
        PrepareCall(nameof(Complete));
    }

    /// <summary>
    /// The launcher's copies for this level are made now, while it loads (see <see cref="ShotStock"/>);
    /// called again when the level starts, for soldiers bought in the shop meanwhile, and by whoever
    /// takes the same kinds outside the launcher (the stress battle's armies).
    /// </summary>
    internal void PrepareShots()
    {
        var map = Map.Instance;
        if (Exists(map))
        {
            ShotStock.Prepare(Engine, this, map);
        }

        KeepArrows(map);
    }

    /// <summary>
    /// Spare arrows for every bow made ahead (the waves' archers and the launcher's), so that
    /// the level's archers shoot from spares: kept at that many across levels, since the arrows
    /// of a finished level come back as spares too.
    /// </summary>
    private void KeepArrows(Map? map)
    {
        var bows = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        var counted = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        void Count(SceneObject? template)
        {
            if (Exists(template) && counted.Add(template) && template.GetComponent<Ballistics>() is { } bow && Exists(bow) && Exists(bow.Bullet))
            {
                bows[bow.Bullet] = bows.GetValueOrDefault(bow.Bullet) + Engine.Scene.PreparedCountOf(template);
            }
        }

        foreach (var wave in enemies)
        {
            Count(wave.typeOfUnit);
        }

        if (Exists(map))
        {
            foreach (var entry in map.bulletUnits)
            {
                Count(entry.typeOfUnit);
            }
        }

        foreach (var (arrow, count) in bows)
        {
            Engine.Scene.KeepSpares(arrow, count * Ballistics.ArrowsInReserve);
        }
    }

    /// <summary>Seconds from the first enemy of the waves to the end of the last wave's pause, with the boss levels' sizes.</summary>
    internal float WavesSeconds()
    {
        var o = WaveOverride();
        float seconds = 0f;
        foreach (var wave in enemies)
        {
            int count = o is { } fixedSize ? fixedSize.Count : wave.EnemisCount;
            float pause = o is { } fixedPause ? fixedPause.Delay : wave.DelayWave;
            seconds += (count * wave.DelayCreate) + pause;
        }

        return seconds;
    }

    /// <summary>
    /// Every enemy the waves will bring is copied now, while the level loads, and handed out as
    /// new when its time comes: the waves make nothing new in play. Called again by whoever
    /// instantiates the same kinds outside the waves (the stress battle's armies), which take
    /// prepared copies too.
    /// </summary>
    internal void PrepareEnemies()
    {
        var o = WaveOverride();
        for (int i = 0; i < enemies.Count; i++)
        {
            var template = enemies[i].typeOfUnit;
            if (!Exists(template) || IndexOfFirstWaveWith(template) < i)
            {
                continue;
            }

            int count = 0;
            foreach (var wave in enemies)
            {
                if (ReferenceEquals(wave.typeOfUnit, template))
                {
                    count += o is { } fixedSize ? fixedSize.Count : wave.EnemisCount;
                }
            }

            Engine.Scene.Prepare(template, count);
        }
    }

    private int IndexOfFirstWaveWith(SceneObject template)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            if (ReferenceEquals(enemies[i].typeOfUnit, template))
            {
                return i;
            }
        }

        return -1;
    }

    protected override void Start() => ReportLevelStart();

    protected override void Update()
    {
        if (isTimer)
        {
            time += Time.DeltaTime;
        }
    }

    protected override void OnDestroy()
    {
        Actions.EnemyDie -= CheckWin;
        Actions.LevelToStart -= LevelStart;
        foreach (var wave in enemies)
        {
            if (Exists(wave.typeOfUnit))
            {
                Engine.Scene.Unprepare(wave.typeOfUnit);
            }
        }
    }

    /// <summary>The level-start handler: the tap has come.</summary>
    public void LevelStart()
    {
        IndicatorBullet.Instance!.Progress = 0f;
        Interface.Instance!.EnableJoystick();
        HowMuchEnemis();
        Interface.Instance.EnableProgressBar();
        Interface.Instance.EnableHpbar();
        StartTask(nameof(CreateEnemy), CreateEnemy());
        isTimer = true;
        PrepareShots();

        // The start topped the launcher's stock up (and the boss levels' waves grew): room for what it made.
        BattleRoom.ReserveDrawing(Engine, SceneObject);
    }

    /// <summary>Fixes the wave sizes for the boss levels and adds up the level's enemies.</summary>
    private void HowMuchEnemis()
    {
        var overrides = WaveOverride();
        foreach (var wave in enemies)
        {
            if (overrides is { } o)
            {
                wave.EnemisCount = o.Count;
                wave.DelayWave = o.Delay;
            }

            MaxEnemyCount += wave.EnemisCount;
        }
    }

    /// <summary>The boss levels' wave size and pause, which every wave of theirs takes.</summary>
    private static (int Count, float Delay)? WaveOverride() => Saves.Level switch
    {
        5 => (4, 8f),
        10 or 15 => (4, 6f),
        20 or 25 or 30 or 35 => (4, 8f),
        40 => (5, 8f),
        45 or 50 => (6, 10f),
        _ => null,
    };

    /// <summary>The waves: every enemy at its spawn point, the pauses between them.</summary>
    private IEnumerator<Wait> CreateEnemy()
    {
        if (enemies.Count == 0)
        {
            yield break;
        }

        foreach (var wave in enemies)
        {
            CurrentWave++;
            for (int j = 0; j < wave.EnemisCount; j++)
            {
                var points = wave.pointOfSpawn;
                var point = j < points.Count ? points[j] : points[Random.Range(0, points.Count)];
                var template = wave.typeOfUnit!;
                Instantiate(template, point.Position, template.Rotation, SceneObject);
                yield return Wait.ForSeconds(wave.DelayCreate);
            }

            yield return Wait.ForSeconds(wave.DelayWave);
        }
    }

    /// <summary>Counts an enemy's death; the last one schedules the win.</summary>
    private void CheckWin()
    {
        CurrentEnemyCount += 1;

        // The bar is first switched on by the tap; an enemy that dies before it (one a template
        // places on the field) is still counted, and its death goes on to the end.
        var bar = ProgressBar.Instance;
        if (Exists(bar))
        {
            bar.Progress = (float)CurrentEnemyCount / MaxEnemyCount;
        }

        if (MaxEnemyCount == CurrentEnemyCount && !isComplete)
        {
            Invoke(nameof(Complete), 2f);
        }
    }

    /// <summary>The loss test, run by an attacker right after it hurt the main point.</summary>
    public void CheckFail()
    {
        if (MainPoint.Instance!.currentHealth <= 0 && !isComplete)
        {
            Fail();
        }
    }

    public void Fail()
    {
        ReportLevelFinish("lose");
        isComplete = true;
        Interface.Instance!.DisableJoystick();
        Interface.Instance!.Windows.Fail!.Show();
        Interface.Instance.DisableSign();
        Interface.Instance.DisableHpbar();
        Interface.Instance.DisableProgressBar();
    }

    /// <summary>The win, two seconds after the last death; nothing once the level has already ended.</summary>
    public void Complete()
    {
        // A level lost during the two-second wait stays lost: no second report, no reward.
        if (isComplete)
        {
            return;
        }

        ReportLevelFinish("win");
        isComplete = true;
        Interface.Instance!.DisableJoystick();
        Interface.Instance.DisableSign();
        Interface.Instance.DisableHpbar();
        Interface.Instance.DisableProgressBar();
        Interface.Instance!.Windows.Complete!.Show();
        Coins.Instance!.PlusCoins(20);
    }

    private void ReportLevelStart() => LevelReports.Send("level_start", LevelReports.StartEntries());

    private void ReportLevelFinish(string result) =>
        LevelReports.Send("level_finish", LevelReports.FinishEntries(result, time, CurrentEnemyCount, MaxEnemyCount));

    /// <summary>One wave of enemies.</summary>
    [SceneData]
    public sealed class Enemies
    {
        public SceneObject? typeOfUnit;

        public int EnemisCount;

        public float DelayWave;

        public float DelayCreate;

        public List<SceneObject> pointOfSpawn = [];
    }
}
