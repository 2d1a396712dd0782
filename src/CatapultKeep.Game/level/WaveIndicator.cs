using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The HUD's line under the keep's bar: which wave is coming out of how many, and how many
/// enemies are still to beat ("Wave 2/3 · 4 left"). The text changes only when a number does,
/// and every text a level can show is made once, when its enemies are counted at its start: an
/// enemy's death must not make a new string in the fight.
/// </summary>
public sealed class WaveIndicator : Component
{
    public UiText? label;

    private int _wave = -1;
    private int _waves = -1;
    private int _left = -1;

    // Every text of one level: [wave - 1][left], for the waves and the enemy count it was made for.
    private string[][]? _texts;
    private int _textsWaves = -1;
    private int _textsEnemies = -1;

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
        label.Text = Text(wave, waves, left, level.MaxEnemyCount);
    }

    private string Text(int wave, int waves, int left, int enemies)
    {
        if (waves != _textsWaves || enemies != _textsEnemies)
        {
            _texts = new string[Math.Max(1, waves)][];
            for (int w = 0; w < _texts.Length; w++)
            {
                _texts[w] = new string[Math.Max(0, enemies) + 1];
                for (int l = 0; l < _texts[w].Length; l++)
                {
                    _texts[w][l] = Describe(w + 1, waves, l);
                }
            }

            _textsWaves = waves;
            _textsEnemies = enemies;
        }

        return wave - 1 < _texts!.Length && left < _texts[wave - 1].Length ? _texts[wave - 1][left] : Describe(wave, waves, left);
    }

    /// <summary>The indicator's text for wave <paramref name="wave"/> of <paramref name="waves"/> with <paramref name="left"/> enemies to beat.</summary>
    public static string Describe(int wave, int waves, int left) =>
        string.Format(CultureInfo.InvariantCulture, "Wave {0}/{1} · {2} left", wave, waves, left);
}
