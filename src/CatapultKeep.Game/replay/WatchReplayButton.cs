using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The level-end windows' "Watch replay" button: it shows the level just played, through the
/// host's <see cref="Viewer"/> (the desktop opens it in a window of its own). It is there only
/// while levels are being recorded and the host can show a replay.
/// </summary>
public sealed class WatchReplayButton : Component
{
    /// <summary>The button, shown with its window when a replay can be watched.</summary>
    public SceneObject? button;

    /// <summary>How the host shows a replay file; null where there is none (headless, tests).</summary>
    public static Action<string>? Viewer { get; set; }

    protected override void OnEnable()
    {
        if (SceneEntity.Exists(button))
        {
            bool recording = Engine.FindSystem<LevelReplays>() is { IsRecording: true };
            button.SetActive(recording && Viewer is not null);
        }
    }

    /// <summary>Bound to the button: the replay of the level that just ended.</summary>
    public void Watch()
    {
        // The replay is written as the level ends, in the same frame as the window opens: by the
        // time the button is pressed it is the newest one.
        if (Engine.FindSystem<LevelReplays>()?.LastWritten is { } path && Viewer is { } viewer)
        {
            viewer(path);
        }
    }
}
