using System.Globalization;
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Owns the level in play: loads the template of the saved index under itself, advances the
/// saved numbers, and holds the settings that the levels share.
/// </summary>
public sealed class Map : Singleton<Map>
{
    /// <summary>The number of level templates; past the last one the index goes to 10.</summary>
    public int _levelCount;

    /// <summary>The bomb is armed: the launcher's next projectile is the bomb.</summary>
    public bool isBomb;

    /// <summary>The bomb projectile template.</summary>
    public SceneObject? Bomb;

    /// <summary>The bomb's sign in the HUD.</summary>
    public Picture? BombSprite;

    /// <summary>Dead units are painted with it.</summary>
    public Material? dethMaterial;

    /// <summary>The skies the sky changer picks from.</summary>
    public List<SkyMaterial> Skyboxes = [];

    /// <summary>The projectile list: its order is the index of the draw table, of the level flags and of the signs.</summary>
    public List<Units> bulletUnits = [];

    /// <summary>The level in play; null before the first load.</summary>
    public Level? CurrentLevel { get; private set; }

    /// <summary>Why the last load made no level (a missing or damaged template), or null after a good load.</summary>
    public string? LastLoadError { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        LoadLevel();
    }

    private Action? _settledLoad;
    private bool _loadPending;

    /// <summary>
    /// Replaces the level in play by the template of the saved index. Asked during a frame (a
    /// button), the load waits for the frame's end and the old level is gone before the new one is
    /// made, so a level always begins in a settled world, the same whether it is the first of a
    /// run or the tenth (a replay re-creates it in a fresh engine).
    /// </summary>
    public void LoadLevel()
    {
        if (!Engine.IsInFrame)
        {
            Load(settle: false);
            return;
        }

        if (!_loadPending)
        {
            _loadPending = true;
            Engine.RunBetweenFrames(_settledLoad ??= () =>
            {
                _loadPending = false;
                if (Exists(this))
                {
                    Load(settle: true);
                }
            });
        }
    }

    private void Load(bool settle)
    {
        CurrentLevel = SceneObject.GetComponentInChildren<Level>();
        bool replacing = false;
        if (Exists(CurrentLevel))
        {
            replacing = true;
            Destroy(CurrentLevel.SceneObject);
            if (settle)
            {
                Engine.FlushDestroyed();
            }
        }

        string name = string.Format(CultureInfo.InvariantCulture, "Levels/Level_{0}", Saves.Location);
        SceneObject? template;
        try
        {
            template = Engine.Templates.Load(name);
        }
        catch (TemplateLoadException ex)
        {
            LoadFailed($"Level template '{name}' cannot be loaded: {ex.Message}");
            return;
        }

        if (!Exists(template))
        {
            LoadFailed($"There is no level template '{name}'.");
            return;
        }

        LastLoadError = null;
        var errorWindow = LevelErrorWindow.Instance;
        if (Exists(errorWindow) && errorWindow.IsShown)
        {
            errorWindow.Hide();
        }

        // A recording starts here, or a replay sets the level's start up as it was recorded (and
        // may hold the first load back until the rest of the scene has settled).
        if (Engine.FindSystem<LevelReplays>() is { } replays && !replays.LevelLoading(this))
        {
            return;
        }

        var level = Instantiate(template, SceneObject);
        CurrentLevel = level.GetComponent<Level>();
        level.LocalPosition = Vector3.Zero;
        level.LocalEulerAngles = Vector3.Zero;
        var windows = Interface.Instance!.Windows;
        windows.Complete!.Hide();
        windows.Fail!.Hide();
        IndicatorBullet.Instance!.Progress = 0f;

        // The old level and the load's scratch are garbage now, between levels, where a pause is not
        // seen. The first load of a run has nothing to let go (and start-up would only wait longer).
        if (replacing)
        {
            Engine.CollectGarbageNow();
        }
    }

    /// <summary>The load stops here: no new level; the player is told and offered a way on.</summary>
    private void LoadFailed(string reason)
    {
        LastLoadError = reason;
        Log.Error(reason);
        var errorWindow = LevelErrorWindow.Instance;
        if (Exists(errorWindow))
        {
            errorWindow.Show(reason);
        }
    }

    /// <summary>Advances the saved level numbers (wrapping to template 10 after the last) and loads the next template.</summary>
    public void Next()
    {
        Saves.Level += 1;
        Saves.Location += 1;
        if (Saves.Location >= _levelCount)
        {
            Saves.Location = 10;
            Saves.Loop += 1;
        }

        LoadLevel();
    }

    /// <summary>One entry of the projectile list.</summary>
    [SceneData]
    public sealed class Units
    {
        /// <summary>The projectile template this entry fires.</summary>
        public SceneObject? typeOfUnit;

        /// <summary>The sign shown in the HUD while this entry is the next projectile.</summary>
        public Picture? sign;
    }
}
