/*
 * Plays game audio along two paths that share one uploaded sound per clip. One-shots borrow an
 * alias from the clip's small pool and are then forgotten, while Play gives the source an alias of
 * its own, held in a dictionary until Stop. Update has to be called regularly, since it restarts
 * loops and releases finished sources. Dispose unloads aliases before the sounds they share
 * samples with, and closes the device last.
 */
using CatapultKeep.Platform;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; a few aliases of it share the
/// samples so one-shots of the same clip can overlap. A source's own clip plays on an alias of its
/// own, restarted while it loops. When no device opens, the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int AliasesPerClip = 6;

    /// <summary>
    /// Keyed by identity, so two clip objects with equal content are uploaded separately. Entries
    /// stay until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceVoice> _sources = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list reused by each Update, so that sources are removed only after the enumeration
    /// of the dictionary is over.
    /// </summary>
    private readonly List<AudioSource> _ended = [];

    /// <summary>
    /// Private, so that an instance comes only from TryOpen, after the device is ready; loading a
    /// sound needs it.
    /// </summary>
    private RaylibAudioOutput()
    {
    }

    /// <summary>Opens the audio device; null when there is none (the caller keeps the silent recorder).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game runs without sound.");
            return null;
        }

        return new RaylibAudioOutput();
    }

    /// <summary>
    /// The source is read only for its mute state at this moment: Stop, SourceChanged and IsPlaying
    /// do not reach a one-shot already started. A silent call returns before the clip is uploaded
    /// or a voice is taken.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (source.Mute || volume <= 0f)
        {
            return;
        }

        var voices = Voices(clip);
        var sound = voices.NextFree();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        // The source's earlier alias must go first; overwriting its entry would lose the handle
        // and leave the alias loaded.
        Stop(source);
        var sound = Raylib.LoadSoundAlias(Voices(clip).Base);
        _sources[source] = new SourceVoice(sound, loop);
        // A muted source still plays, at volume zero, so unmuting through SourceChanged brings it
        // back at its current position.
        Raylib.SetSoundVolume(sound, source.Mute ? 0f : volume);
        Raylib.PlaySound(sound);
    }

    public void Stop(AudioSource source)
    {
        if (_sources.Remove(source, out var voice))
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    public void SourceChanged(AudioSource source)
    {
        if (_sources.TryGetValue(source, out var voice))
        {
            Raylib.SetSoundVolume(voice.Sound, source.Mute ? 0f : source.Volume);
        }
    }

    public bool IsPlaying(AudioSource source) => _sources.TryGetValue(source, out var voice) && Raylib.IsSoundPlaying(voice.Sound);

    /// <summary>Restarts looping sources that reached their end and lets finished ones go.</summary>
    public void Update()
    {
        _ended.Clear();
        foreach (var (source, voice) in _sources)
        {
            if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                // A looping source that is inactive keeps its alias but stays silent; the first
                // Update after it is enabled again starts the clip from the beginning.
                if (voice.Loop && source.IsActiveAndEnabled)
                {
                    Raylib.PlaySound(voice.Sound);
                }
                else if (!voice.Loop)
                {
                    _ended.Add(source);
                }
            }
        }

        foreach (var source in _ended)
        {
            Stop(source);
        }
    }

    public void Dispose()
    {
        // Stop removes entries from the dictionary, so the loop runs over a copy of the keys.
        foreach (var source in _sources.Keys.ToArray())
        {
            Stop(source);
        }

        foreach (var voices in _clips.Values)
        {
            voices.Dispose();
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private ClipVoices Voices(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var voices))
        {
            voices = new ClipVoices(clip);
            _clips[clip] = voices;
        }

        return voices;
    }

    private readonly record struct SourceVoice(Sound Sound, bool Loop);

    private sealed class ClipVoices : IDisposable
    {
        private readonly Sound[] _aliases = new Sound[AliasesPerClip];
        private int _next;

        public ClipVoices(AudioClip clip)
        {
            // The array is pinned only while raylib reads it; LoadSoundFromWave converts the
            // samples into a buffer of its own. They are passed as 32-bit floats in one channel,
            // so the sample count equals the frame count.
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                Base = Raylib.LoadSoundFromWave(wave);
            }

            for (int i = 0; i < _aliases.Length; i++)
            {
                _aliases[i] = Raylib.LoadSoundAlias(Base);
            }
        }

        public Sound Base { get; }

        /// <summary>An alias that is not playing, or else the one that started longest ago.</summary>
        public Sound NextFree()
        {
            for (int i = 0; i < _aliases.Length; i++)
            {
                // The search starts at the cursor and wraps. With _next at 4 and aliases 4 and 5
                // busy, it tries 4, 5, 0; if 0 is free it is returned and _next becomes 1.
                int index = (_next + i) % _aliases.Length;
                if (!Raylib.IsSoundPlaying(_aliases[index]))
                {
                    _next = (index + 1) % _aliases.Length;
                    return _aliases[index];
                }
            }

            // With all of them busy, the alias at the cursor is cut off and reused. Moving the
            // cursor on makes repeated overflows take a different alias each time.
            var oldest = _aliases[_next];
            _next = (_next + 1) % _aliases.Length;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Dispose()
        {
            foreach (var alias in _aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(Base);
        }
    }
}
