using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A one-line message at the top of the screen for things the player must know that are not part
/// of play: progress that could not be saved, a damaged save set aside, a level that cannot load.
/// </summary>
public sealed class NoticeBar : Singleton<NoticeBar>
{
    public UiText? label;

    /// <summary>The panel shown while a notice is up.</summary>
    public SceneObject? panel;

    /// <summary>The notice shown now, or null.</summary>
    public string? Current => Exists(panel) && panel.ActiveSelf ? label!.Text : null;

    /// <summary>How long a notice stays up.</summary>
    public float showSeconds = 6f;

    private float _hideAt = -1f;

    /// <summary>Shows a notice (replacing any shown one) for a few seconds of real time.</summary>
    public void Show(string message)
    {
        label!.Text = message;
        panel!.SetActive(true);
        _hideAt = (float)Engine.Time.UnscaledTime + showSeconds;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Saves.SaveFailed += ShowSaveFailure;
    }

    protected override void OnDestroy() => Saves.SaveFailed -= ShowSaveFailure;

    protected override void Update()
    {
        if (_hideAt >= 0f && Engine.Time.UnscaledTime >= _hideAt)
        {
            _hideAt = -1f;
            panel!.SetActive(false);
        }
    }

    private void ShowSaveFailure(string reason) => Show(reason);
}
