/*
 * Checks that Sounds uses the sound type as an index into its clips and plays the clip once
 * through the AudioSource on its own object. Player() builds a game with one such object, and the
 * tests read the recorder of the audio system to see what was played.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Settings;

public sealed class SoundsTests
{
    private static (GameFixture Game, Sounds Sounds, AudioClip[] Clips) Player()
    {
        var game = new GameFixture();
        var o = new SceneObject("Sounds");
        o.AddComponent<AudioSource>();
        var sounds = o.AddComponent<Sounds>();
        // Two clips make 0 and 1 the only types that can play.
        AudioClip[] clips = [AudioClip.Tone("click", 880f, 0.05f), AudioClip.Noise("thud", 0.1f)];
        sounds._sounds = clips;
        game.Engine.Scene.Add(o);
        return (game, sounds, clips);
    }

    private static RecordingAudioOutput Recorder(GameFixture game) => game.Engine.GetSystem<AudioSystem>().Recorder!;

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.4f)]
    public void A_known_type_plays_its_clip_once_on_its_own_source(int type, float volume)
    {
        var (game, sounds, clips) = Player();
        using var _ = game;

        sounds.PlaySound((SoundType)type, volume);

        var played = Assert.Single(Recorder(game).Sounds);
        Assert.Same(clips[type], played.Clip);
        Assert.Equal(volume, played.Volume);
        Assert.True(played.OneShot);
        Assert.Equal(sounds.SceneObject.GetComponent<AudioSource>()!.InstanceId, played.SourceId);
        Assert.Same(sounds, Sounds.Instance);
    }

    /// <summary>
    /// With two clips, 2 is the first index past the end, and -1 lies below the start; both must be
    /// ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_type_at_or_beyond_the_clip_count_plays_nothing(int type)
    {
        var (game, sounds, _) = Player();
        using var __ = game;

        sounds.PlaySound((SoundType)type, 1f);

        Assert.Empty(Recorder(game).Sounds);
        Assert.Equal(0, game.Engine.ExceptionCount);
    }

    [Fact]
    public void A_lost_source_is_taken_again_from_its_own_object()
    {
        var (game, sounds, clips) = Player();
        using var _ = game;
        game.Engine.Scene.Destroy(sounds.SceneObject.GetComponent<AudioSource>());
        // Gives the engine a frame to finish the removal before a new source is added.
        game.Host.StepFrame();
        var replacement = sounds.SceneObject.AddComponent<AudioSource>();

        sounds.PlaySound((SoundType)1, 1f);

        // The instance id tells the new source from the lost one.
        Assert.Equal(replacement.InstanceId, Assert.Single(Recorder(game).Sounds).SourceId);
        Assert.Same(clips[1], Recorder(game).Sounds[0].Clip);
    }
}
