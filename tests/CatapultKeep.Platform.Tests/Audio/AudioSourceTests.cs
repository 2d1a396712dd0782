/*
 * Checks audio sources, synthesized clips and haptics on a headless host. Tests play through an
 * AudioSource and then read the audio system's Recorder, which lists each sound with its source
 * name, volume and whether it could be heard. NewSource puts a source into the host's scene,
 * active or not. The clip test needs no host, as it inspects the generated samples directly.
 */
namespace CatapultKeep.Platform.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Click = AudioClip.Tone("Click", 880f, 0.05f);

    private static AudioSource NewSource(HeadlessHost host, string name, bool active = true)
    {
        var o = new SceneObject(name);
        var source = o.AddComponent<AudioSource>();
        // Switched off before the object joins the scene, so the source is never active there.
        if (!active)
        {
            o.SetActive(false);
        }

        host.Engine.Scene.Add(o);
        return source;
    }

    [Fact]
    public void Muting_every_source_mutes_inactive_ones_too_and_a_source_made_later_keeps_its_own_mute()
    {
        using var host = new HeadlessHost();
        var recorder = host.Engine.GetSystem<AudioSystem>().Recorder!;
        var first = NewSource(host, "Sounds");
        var hidden = NewSource(host, "Hidden", active: false);

        // The settings switch: every source in the scene, inactive objects included.
        foreach (var source in host.Engine.Scene.FindAll<AudioSource>(includeInactive: true))
        {
            source.Mute = true;
        }

        Assert.True(hidden.Mute);
        var later = NewSource(host, "Later");
        Assert.False(later.Mute);

        first.PlayOneShot(Click);
        later.PlayOneShot(Click, 0.5f);
        // A muted source's sound is still recorded, only marked as not audible, so both calls
        // count.
        Assert.Equal(2, recorder.Sounds.Count);
        Assert.False(recorder.Sounds[0].Audible);
        Assert.True(recorder.Sounds[1].Audible);
        Assert.Equal("Later", recorder.Sounds[1].SourceName);
        Assert.Equal(0.5f, recorder.Sounds[1].Volume);

        foreach (var source in host.Engine.Scene.FindAll<AudioSource>(includeInactive: true))
        {
            source.Mute = false;
        }

        first.PlayOneShot(Click);
        Assert.True(recorder.Sounds[^1].Audible);
    }

    [Fact]
    public void One_shots_scale_the_volume_and_nothing_plays_from_an_inactive_source_or_without_a_clip()
    {
        using var host = new HeadlessHost();
        var recorder = host.Engine.GetSystem<AudioSystem>().Recorder!;
        var source = NewSource(host, "Sounds");
        source.Volume = 0.5f;
        source.PlayOneShot(Click, 0.5f);
        // The source's volume and the shot's scale multiply: 0.5 * 0.5 = 0.25, which a float holds
        // exactly.
        Assert.Equal(0.25f, recorder.Sounds[^1].Volume);
        Assert.True(recorder.Sounds[^1].OneShot);

        source.PlayOneShot(null);
        NewSource(host, "Hidden", active: false).PlayOneShot(Click);
        // Still only the first shot: a null clip and an inactive source add no entry, not even an
        // inaudible one.
        Assert.Single(recorder.Sounds);

        source.Clip = Click;
        source.Play();
        Assert.True(source.IsPlaying);
        // The clip lasts 0.05 s, so playback has ended on its own well before this step is over.
        host.StepSeconds(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Synthesized_clips_have_their_length_and_stay_in_range()
    {
        AudioClip[] clips =
        [
            AudioClip.Tone("Tone", 440f, 0.5f, 1f, Waveform.Square),
            AudioClip.Sweep("Sweep", 200f, 2000f, 0.25f),
            AudioClip.Noise("Noise", 0.3f, 1f, decay: 4f, brightness: 0.3f, seed: 3),
        ];
        var mixed = AudioClip.Mix("Mix", clips);
        Assert.Equal(0.5f, clips[0].Length, 2);
        Assert.Equal(0.25f, clips[1].Length, 2);
        // A mix is as long as its longest clip, here the 0.5 s tone.
        Assert.Equal(clips[0].SampleCount, mixed.SampleCount);
        foreach (var clip in clips.Append(mixed))
        {
            Assert.All(clip.Samples.ToArray(), s => Assert.InRange(s, -1f, 1f));
            // The range check alone would pass a silent clip, so at least one sample must be
            // clearly above zero in size.
            Assert.Contains(clip.Samples.ToArray(), s => MathF.Abs(s) > 0.05f);
        }

        // The seed alone decides the noise here: two clips with different names but the same seed
        // match sample for sample.
        Assert.Equal(AudioClip.Noise("A", 0.1f, seed: 9).Samples.ToArray(), AudioClip.Noise("B", 0.1f, seed: 9).Samples.ToArray());
    }

    [Fact]
    public void Haptics_vibrate_only_while_switched_on()
    {
        using var host = new HeadlessHost();
        var haptics = host.Engine.GetSystem<Haptics>();
        haptics.Vibrate();
        haptics.Enabled = false;
        haptics.Vibrate();
        // Only the first call counts; the one made while switched off is dropped.
        Assert.Equal(1, haptics.VibrationCount);
    }
}
