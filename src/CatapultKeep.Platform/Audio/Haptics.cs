namespace CatapultKeep.Platform;

/// <summary>Where vibration goes: a gamepad's rumble on the desktop, nothing headless.</summary>
public interface IHapticsOutput
{
    /// <summary>Vibrates for <paramref name="seconds"/> at <paramref name="strength"/> (0 to 1).</summary>
    void Vibrate(float seconds, float strength);
}

/// <summary>
/// The haptic feedback switch of one engine. <see cref="Vibrate"/> does nothing while it is off;
/// every vibration that passes is counted, so tests can see it.
/// </summary>
public sealed class Haptics : EngineSystem
{
    /// <summary>The global on/off switch.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Where vibrations go, or null for nowhere.</summary>
    public IHapticsOutput? Output { get; set; }

    /// <summary>Vibrations that passed the switch so far.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Vibrates for <paramref name="seconds"/> at <paramref name="strength"/> (0 to 1), unless haptics are switched off.</summary>
    public void Vibrate(float seconds = 0.08f, float strength = 1f)
    {
        if (!Enabled)
        {
            return;
        }

        VibrationCount++;
        Output?.Vibrate(Math.Max(0f, seconds), Math.Clamp(strength, 0f, 1f));
    }
}
