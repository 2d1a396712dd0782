namespace CatapultKeep.Game;

/// <summary>What a key or a gamepad button can be bound to.</summary>
public enum GameAction
{
    AimLeft,
    AimRight,
    AimUp,
    AimDown,

    /// <summary>Held: shows the flight path; released: fires (as the mouse button does).</summary>
    Fire,

    /// <summary>Opens and closes the pause menu.</summary>
    Pause,

    /// <summary>Double speed during the waves.</summary>
    Speed,

    /// <summary>Hides the first level's hint.</summary>
    Hint,

    /// <summary>Mutes and unmutes every sound.</summary>
    Mute,

    /// <summary>Borderless fullscreen on and off.</summary>
    Fullscreen,
}
