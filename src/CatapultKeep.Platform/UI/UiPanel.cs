namespace CatapultKeep.Platform;

/// <summary>
/// Marks a window or panel of the user interface. While one is shown, the keyboard and the
/// gamepad belong to the top-most (the last in drawing order): Tab moves the focus among its
/// buttons only, Enter (or the gamepad's South) presses the focused one or else its
/// <see cref="DefaultButton"/>, and a press of Space or South never reaches the world. A
/// non-<see cref="Modal"/> panel (a shop beside the start prompt) leaves the keys to the whole
/// screen. Whenever a panel opens or closes, the keyboard focus leaves the button it was on.
/// </summary>
public sealed class UiPanel : Component
{
    /// <summary>The button Enter presses while no button of the panel has the focus; null for none.</summary>
    public UiButton? DefaultButton;

    /// <summary>The panel takes the keys while shown; false leaves them to the whole screen.</summary>
    public bool Modal = true;
}
