namespace CatapultKeep.Platform;

/// <summary>
/// Where sound goes: the desktop's audio device, or a recorder in headless runs. Mute and volume
/// are passed along as they are; the output decides what a muted source sounds like (nothing).
/// </summary>
public interface IAudioOutput
{
    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Plays the source's own clip, replacing what it played before.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);

    /// <summary>Stops what the source plays with its own clip (one-shots play on).</summary>
    void Stop(AudioSource source);

    /// <summary>The source's mute or volume changed while it may be playing.</summary>
    void SourceChanged(AudioSource source);

    /// <summary>Whether the source's own clip is still playing.</summary>
    bool IsPlaying(AudioSource source);
}

/// <summary>One request to play a sound, as a headless run records it.</summary>
public readonly record struct RecordedSound(string SourceName, int SourceId, AudioClip Clip, float Volume, bool Muted, bool OneShot, long Frame)
{
    /// <summary>Whether a listener would hear it.</summary>
    public bool Audible => !Muted && Volume > 0f;
}

/// <summary>Plays nothing and keeps a list of every sound that would have been played.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<RecordedSound> _sounds = [];
    private readonly Dictionary<AudioSource, double> _playingUntil = [];

    /// <summary>Every sound asked for so far, in order.</summary>
    public IReadOnlyList<RecordedSound> Sounds => _sounds;

    /// <summary>Forgets the recorded sounds.</summary>
    public void Clear() => _sounds.Clear();

    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Record(source, clip, volume, oneShot: true);

    /// <inheritdoc/>
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        Record(source, clip, volume, oneShot: false);
        _playingUntil[source] = loop ? double.PositiveInfinity : source.Engine.Time.UnscaledTime + clip.Length;
    }

    /// <inheritdoc/>
    public void Stop(AudioSource source) => _playingUntil.Remove(source);

    /// <inheritdoc/>
    public void SourceChanged(AudioSource source)
    {
    }

    /// <inheritdoc/>
    public bool IsPlaying(AudioSource source) =>
        _playingUntil.TryGetValue(source, out double until) && source.Engine.Time.UnscaledTime < until;

    private void Record(AudioSource source, AudioClip clip, float volume, bool oneShot) =>
        _sounds.Add(new RecordedSound(source.SceneObject.Name, source.InstanceId, clip, volume, source.Mute, oneShot, source.Engine.Time.FrameCount));
}
