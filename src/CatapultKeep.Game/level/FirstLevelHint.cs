using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>On the very first level, shows how to play for the first seconds after the tap (H hides it sooner).</summary>
public sealed class FirstLevelHint : Component
{
    /// <summary>How long the hint stays, in seconds of play.</summary>
    public float showSeconds = 14f;

    public SceneObject? panel;

    private bool _shown;
    private bool _done;
    private double _shownAt;

    protected override void Update()
    {
        var level = Level.Instance;
        if (_done || !Exists(panel) || !Exists(level))
        {
            return;
        }

        if (Saves.Level != 0)
        {
            Finish();
            return;
        }

        if (!level.isTimer)
        {
            return;
        }

        if (!_shown)
        {
            _shown = true;
            _shownAt = Time.Time;
            panel.SetActive(true);
        }

        if (level.isComplete || Time.Time - _shownAt > showSeconds || Controls.WasPressed(Engine.GetSystem<Input>(), GameAction.Hint))
        {
            Finish();
        }
    }

    private void Finish()
    {
        _done = true;
        panel!.SetActive(false);
    }
}
