using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Plays short sound effects from a fixed clip list through the audio source on its own object.</summary>
public sealed class Sounds : Singleton<Sounds>
{
    /// <summary>The effect clips; a clip's index is its <see cref="SoundType"/>.</summary>
    public AudioClip[] _sounds = [];

    private AudioSource? _mainSource;

    protected override void OnCreate()
    {
        _mainSource = SceneObject.GetComponent<AudioSource>();
        base.OnCreate();
    }

    /// <summary>Plays the clip of <paramref name="type"/> once, over whatever is playing; an unknown type plays nothing.</summary>
    public void PlaySound(SoundType type, float volume)
    {
        if (!Exists(_mainSource))
        {
            _mainSource = SceneObject.GetComponent<AudioSource>();
        }

        int clip = (int)type;
        if (Exists(_mainSource) && _sounds is not null && (uint)clip < (uint)_sounds.Length)
        {
            _mainSource.PlayOneShot(_sounds[clip], volume);
        }
    }
}
