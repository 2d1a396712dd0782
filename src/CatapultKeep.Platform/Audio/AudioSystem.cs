namespace CatapultKeep.Platform;

/// <summary>The engine's sound output; headless runs record instead of playing (see <see cref="RecordingAudioOutput"/>).</summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Where the sources' sound goes; a recorder until the host sets the device.</summary>
    public IAudioOutput Output { get; set; } = new RecordingAudioOutput();

    /// <summary>The recorder, when the output is one (headless runs).</summary>
    public RecordingAudioOutput? Recorder => Output as RecordingAudioOutput;

    /// <inheritdoc/>
    protected override void OnComponentGone(Component component)
    {
        if (component is AudioSource source)
        {
            Output.Stop(source);
        }
    }
}
