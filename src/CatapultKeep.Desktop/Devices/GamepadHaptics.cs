using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>Vibration as a rumble of the first gamepad, when there is one.</summary>
internal sealed class GamepadHaptics : IHapticsOutput
{
    public void Vibrate(float seconds, float strength)
    {
        if (Raylib.IsGamepadAvailable(0))
        {
            Raylib.SetGamepadVibration(0, strength, strength, seconds);
        }
    }
}
