using CatapultKeep.Game;
using CatapultKeep.Platform;

namespace CatapultKeep.PlayChild;

/// <summary>
/// The player's other hand while the bot plays: every few frames it switches to another window
/// and back, minimises and restores the game, or changes a setting. Losing focus and pausing are
/// the game's save moments; the volume button writes at once; the sound and vibration switches
/// change the progress that the next save writes.
/// </summary>
internal sealed class RestlessPlayer(Engine engine, Random random, int meanFramesBetweenActions)
{
    private bool _comeBackToFocus;
    private bool _restore;

    /// <summary>Save moments caused so far.</summary>
    public int SaveMoments { get; private set; }

    public void AfterFrame()
    {
        // Away for one frame, then back, as with a quick switch to another window.
        if (_comeBackToFocus)
        {
            _comeBackToFocus = false;
            engine.ReportFocus(true);
            return;
        }

        if (_restore)
        {
            _restore = false;
            engine.ReportPause(false);
            return;
        }

        if (random.Next(meanFramesBetweenActions) != 0)
        {
            return;
        }

        switch (random.Next(10))
        {
            case < 5:
                engine.ReportFocus(false);
                _comeBackToFocus = true;
                SaveMoments++;
                break;
            case < 7:
                engine.ReportPause(true);
                _restore = true;
                SaveMoments++;
                break;
            case 7:
                Find<Settings>()?.SwitchSound();
                break;
            case 8:
                Find<Settings>()?.SwitchVibro();
                break;
            default:
                Find<EffectsVolume>()?.Step();
                break;
        }
    }

    private T? Find<T>() where T : Component => engine.Scene.FindAll<T>(includeInactive: true).FirstOrDefault();
}
