using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The background music: the piece of the level's look, looped on its own audio source at the
/// music volume of the settings. The sound switch mutes it with every other source, and the mute
/// key (M unless rebound) flips that switch, so it silences everything.
/// </summary>
public sealed class Music : Singleton<Music>
{
    /// <summary>How loud full music volume is against the effects.</summary>
    public float fullVolume = 0.6f;

    private AudioSource? _source;
    private string? _playing;
    private Settings? _settings;

    /// <summary>The look whose piece plays now, or null.</summary>
    public string? Playing => _playing;

    protected override void OnCreate()
    {
        _source = SceneObject.GetComponent<AudioSource>();
        if (Exists(_source))
        {
            _source.Loop = true;
        }

        base.OnCreate();
    }

    /// <summary>Plays the piece of <paramref name="theme"/> (a level calls it when it is made); the same look keeps playing on.</summary>
    public void PlayFor(LevelTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        if (!Exists(_source) || (theme.Name == _playing && _source.IsPlaying))
        {
            return;
        }

        _playing = theme.Name;
        _source.Clip = MusicClips.For(theme.Name);
        FollowVolume();
        _source.Play();
    }

    protected override void Update()
    {
        FollowVolume();
        if (Controls.WasPressed(Engine.GetSystem<Input>(), GameAction.Mute))
        {
            if (!Exists(_settings))
            {
                _settings = Engine.Scene.FindFirst<Settings>();
            }

            if (Exists(_settings))
            {
                _settings.SwitchSound();
            }
        }
    }

    private void FollowVolume()
    {
        if (Exists(_source))
        {
            // The source only tells the output when the value really changes.
            _source.Volume = GameServices.Settings.Values.Audio.MusicVolume * fullVolume;
        }
    }
}
