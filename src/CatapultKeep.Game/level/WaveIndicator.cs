using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The HUD's line under the keep's bar: which wave is coming out of how many, and how many
/// enemies are still to beat ("Wave 2/3 · 4 left"). The text is rebuilt only when a number changes.
/// </summary>
public sealed class WaveIndicator : Component
{
    public UiText? label;

    private int _wave = -1;
    private int _waves = -1;
    private int _left = -1;

    protected override void Update()
    {
        var level = Level.Instance;
        if (!Exists(level) || !Exists(label))
        {
            return;
        }

        int waves = level.enemies.Count;
        int wave = Math.Clamp(level.CurrentWave, 1, Math.Max(1, waves));
        int left = Math.Max(0, level.MaxEnemyCount - level.CurrentEnemyCount);
        if (wave == _wave && waves == _waves && left == _left)
        {
            return;
        }

        _wave = wave;
        _waves = waves;
        _left = left;
        label.Text = Describe(wave, waves, left);
    }

    /// <summary>The indicator's text for wave <paramref name="wave"/> of <paramref name="waves"/> with <paramref name="left"/> enemies to beat.</summary>
    public static string Describe(int wave, int waves, int left) =>
        string.Format(CultureInfo.InvariantCulture, "Wave {0}/{1} · {2} left", wave, waves, left);
}
