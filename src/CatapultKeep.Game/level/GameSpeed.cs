using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The player's control over time: pause (Esc or P, the gamepad's Start, or the pause button)
/// stops scaled time, and the speed toggle (F, or the x2 button) runs the waves twice as fast. The
/// physics step stays 1/60 s either way; a faster game only takes more steps per frame. A level in
/// play pauses by itself, with the pause menu shown, when the window loses the focus or is
/// minimised (the settings' pause on focus loss, on unless the player turns it off). The
/// gamepad's East (B) backs out: it closes the settings switches, else the pause menu.
/// </summary>
public sealed class GameSpeed : Singleton<GameSpeed>
{
    /// <summary>The pause menu's panel.</summary>
    public SceneObject? pausePanel;

    /// <summary>The speed button's caption, "x1" or "x2".</summary>
    public UiText? speedLabel;

    /// <summary>The speed button, shown only while a level is being played.</summary>
    public SceneObject? speedButton;

    public bool IsPaused => Exists(pausePanel) && pausePanel.ActiveSelf;

    /// <summary>1 for normal speed, 2 for double.</summary>
    public float Multiplier { get; private set; } = 1f;

    protected override void Update()
    {
        var input = Engine.GetSystem<Input>();
        if (Controls.WasPressed(input, GameAction.Pause))
        {
            TogglePause();
        }

        if (input.WasGamepadButtonPressed(GamepadButtons.East))
        {
            Back();
        }

        if (Controls.WasPressed(input, GameAction.Speed) && !IsPaused)
        {
            ToggleSpeed();
        }

        // The speed button belongs to play: hidden before the tap and after the end.
        var level = Level.Instance;
        bool playing = Exists(level) && level.isTimer && !level.isComplete;
        if (Exists(speedButton) && speedButton.ActiveSelf != playing)
        {
            speedButton.SetActive(playing);
            if (!playing && Multiplier != 1f)
            {
                SetMultiplier(1f);
            }
        }
    }

    public void TogglePause()
    {
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            pausePanel!.SetActive(true);
            Engine.Time.TimeScale = 0f;
        }
    }

    public void Resume()
    {
        pausePanel!.SetActive(false);
        Engine.Time.TimeScale = Multiplier;
    }

    public void ToggleSpeed() => SetMultiplier(Multiplier == 1f ? 2f : 1f);

    /// <summary>Backs out of the panel on top: the settings switches if open, else the pause menu when nothing is over it.</summary>
    public void Back()
    {
        var settings = FindFirst<Settings>();
        if (Exists(settings) && settings.IsOpen)
        {
            settings.Switch();
        }
        else if (IsPaused && Engine.GetSystem<UiSystem>().TopPanel is var top && Exists(top) && ReferenceEquals(top.SceneObject, pausePanel))
        {
            // Only the menu on top: a screen opened over it (the options, the bindings) backs out by itself.
            Resume();
        }
    }

    // The save at these moments is the progress helper's; this only stops the level for a player
    // who has looked away, so the waves do not go on without them.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            PauseForAbsence();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            PauseForAbsence();
        }
    }

    private void PauseForAbsence()
    {
        var level = Level.Instance;
        bool playing = Exists(level) && level.isTimer && !level.isComplete;
        if (playing && !IsPaused && GameServices.Settings.Values.Play.PauseOnFocusLoss)
        {
            TogglePause();
        }
    }

    /// <summary>Bound to the pause menu's Quit button: the host ends the run as if the window closed.</summary>
    public void Quit() => Engine.RequestQuit();

    /// <summary>Bound to the pause menu's Settings button.</summary>
    public void OpenSettings()
    {
        var options = OptionsMenu.Instance;
        if (Exists(options))
        {
            options.Open();
        }
        else
        {
            var settings = FindFirst<Settings>();
            if (Exists(settings))
            {
                settings.Switch();
            }
        }
    }

    /// <summary>Bound to the pause menu's CONTROLS button.</summary>
    public void OpenControls()
    {
        var options = OptionsMenu.Instance;
        if (Exists(options) && Exists(options.controls))
        {
            options.controls.Open();
        }
    }

    private void SetMultiplier(float multiplier)
    {
        Multiplier = multiplier;
        if (Exists(speedLabel))
        {
            speedLabel.Text = multiplier == 1f ? "x1" : "x2";
        }

        if (!IsPaused)
        {
            Engine.Time.TimeScale = multiplier;
        }
    }
}
