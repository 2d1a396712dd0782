namespace CatapultKeep.Platform;

/// <summary>How a tween's value travels from its start to its end over the duration.</summary>
public enum Ease
{
    /// <summary>Fast at first, slowing into the end (the default).</summary>
    OutQuad = 0,

    /// <summary>Even speed throughout.</summary>
    Linear,

    /// <summary>Blinks between the start and end values, the blinks fading, and settles on the end.</summary>
    Flash,
}

/// <summary>The ease curves: the share (0 at the start, 1 at the end) of the way covered at a share of the time.</summary>
public static class Easing
{
    /// <summary>Blinks of <see cref="Ease.Flash"/> over a whole tween.</summary>
    public const int FlashCount = 4;

    /// <summary>The eased share of the way at <paramref name="t"/> (clamped to 0..1) of the duration.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.Flash:
            {
                // A square-ish wave that dwells on each side so a blink shows for a few frames: on
                // the end value, then back toward the start, the way back shorter each time, so the
                // blinks fade onto the end.
                float wave = 0.5f - (0.5f * Math.Clamp(3f * MathF.Cos(2f * MathF.PI * FlashCount * t), -1f, 1f));
                return 1f - ((1f - wave) * (1f - t));
            }

            default:
                return 1f - ((1f - t) * (1f - t));
        }
    }
}
