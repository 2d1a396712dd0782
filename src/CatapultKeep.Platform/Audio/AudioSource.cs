namespace CatapultKeep.Platform;

/// <summary>
/// Plays sounds from its object. <see cref="PlayOneShot"/> overlaps whatever the source is already
/// playing; <see cref="Play"/> plays the source's own <see cref="Clip"/>. A muted source plays
/// silently; each source keeps its own mute, so sources made later are not muted by an earlier
/// switch unless the game mutes them too. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _mute;
    private float _volume = 1f;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> each time the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Silences the source without stopping it; it plays on unheard.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute != value)
            {
                _mute = value;
                Changed();
            }
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_volume != clamped)
            {
                _volume = clamped;
                Changed();
            }
        }
    }

    /// <summary>Whether the source's own clip is playing.</summary>
    public bool IsPlaying => SceneObject is not null && SceneObject.Scene is not null && Output.IsPlaying(this);

    private IAudioOutput Output => Engine.GetSystem<AudioSystem>().Output;

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        Output.PlayOneShot(this, clip, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    /// <summary>Plays <see cref="Clip"/> from its start (looping if <see cref="Loop"/>).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        Output.Play(this, Clip, _volume, Loop);
    }

    /// <summary>Stops the source's own clip.</summary>
    public void Stop()
    {
        if (SceneObject?.Scene is not null)
        {
            Output.Stop(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Stop();

    private void Changed()
    {
        if (SceneObject?.Scene is not null)
        {
            Output.SourceChanged(this);
        }
    }
}
