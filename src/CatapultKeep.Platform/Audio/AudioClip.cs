namespace CatapultKeep.Platform;

/// <summary>The shape of a synthesized tone.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>A hollow, buzzing tone.</summary>
    Square,
    /// <summary>A soft tone between the sine and the square.</summary>
    Triangle,
    /// <summary>A bright, rasping tone.</summary>
    Sawtooth,
}

/// <summary>
/// A sound as mono samples in -1..1. Clips can be synthesized (tones, noise bursts, sweeps) so the
/// game ships no sound files; the desktop uploads each clip to the audio device once.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate of clips made in code, in samples per second.</summary>
    public const int DefaultSampleRate = 22050;

    private readonly float[] _samples;

    /// <summary>A clip of mono samples in [-1, 1] played at <paramref name="sampleRate"/> samples per second.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        _samples = [.. samples];
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The mono samples, each in [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The number of samples; the length in seconds is this over <see cref="SampleRate"/>.</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>A tone with a short fade in and a fade out over <paramref name="release"/> seconds.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, float attack = 0.005f, float release = 0.08f) =>
        Sweep(name, frequency, frequency, seconds, volume, wave, attack, release);

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as pitch is heard).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine, float attack = 0.005f, float release = 0.08f)
    {
        var samples = new float[SampleCountFor(seconds)];
        double phase = 0;
        double ratio = toHz / (double)fromHz;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / samples.Length;
            double frequency = fromHz * Math.Pow(ratio, t);
            phase += frequency / DefaultSampleRate;
            samples[i] = (float)(Wave(wave, phase - Math.Floor(phase)) * volume * Envelope(i, samples.Length, attack, release));
        }

        return new AudioClip(name, samples);
    }

    /// <summary>
    /// A burst of noise that dies away at <paramref name="decay"/> per second; <paramref name="brightness"/>
    /// 1 keeps the hiss, lower values smooth it toward a thud. The seed makes it the same each run.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float decay = 8f, float brightness = 1f, int seed = 1)
    {
        var samples = new float[SampleCountFor(seconds)];
        uint state = (uint)seed * 2654435761u | 1u;
        float smoothed = 0f;
        float k = Math.Clamp(brightness, 0.01f, 1f);
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = ((state >> 8) * (2f / (1 << 24))) - 1f;
            smoothed += (white - smoothed) * k;
            float t = (float)i / DefaultSampleRate;
            samples[i] = smoothed * volume * MathF.Exp(-decay * t) * Envelope(i, samples.Length, 0.002f, 0.02f);
        }

        return new AudioClip(name, samples);
    }

    /// <summary>Clips played together (summed and clipped to -1..1), as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        int length = 0;
        foreach (var clip in clips)
        {
            if (clip.SampleRate != DefaultSampleRate)
            {
                throw new ArgumentException($"Clip '{clip.Name}' is at {clip.SampleRate} Hz; only {DefaultSampleRate} Hz clips mix.", nameof(clips));
            }

            length = Math.Max(length, clip.SampleCount);
        }

        var samples = new float[length];
        foreach (var clip in clips)
        {
            for (int i = 0; i < clip._samples.Length; i++)
            {
                samples[i] += clip._samples[i];
            }
        }

        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return new AudioClip(name, samples);
    }

    private static int SampleCountFor(float seconds) => Math.Max(1, (int)(Math.Max(0f, seconds) * DefaultSampleRate));

    private static float Envelope(int i, int count, float attack, float release)
    {
        float t = (float)i / DefaultSampleRate;
        float left = (float)(count - i) / DefaultSampleRate;
        float rise = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float fall = release > 0f ? Math.Min(1f, left / release) : 1f;
        return rise * fall;
    }

    private static double Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1.0 : -1.0,
        Waveform.Triangle => phase < 0.5 ? (4.0 * phase) - 1.0 : 3.0 - (4.0 * phase),
        Waveform.Sawtooth => (2.0 * phase) - 1.0,
        _ => Math.Sin(2.0 * Math.PI * phase),
    };

    /// <inheritdoc/>
    public override string ToString() => Name;
}
