/*
 * Checks the music clips as bare samples, then a running game in which the music source must
 * follow the level's look, the volume setting and the mute key. The game tests go through Started,
 * which chooses the level through the saved location and hands back the music's audio source.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Settings;

public sealed class MusicTests
{
    /// <summary>
    /// Taken from the theme list, so a theme added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Looks => [.. LevelTheme.All.Select(t => t.Name)];

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_look_has_a_quiet_piece_that_loops_without_a_seam(string look)
    {
        var piece = MusicClips.For(look);
        var s = piece.Samples;

        // Asking twice must give the same object, which the Assert.Same checks on playing clips
        // further down rely on.
        Assert.Same(piece, MusicClips.For(look));
        Assert.InRange(piece.Length, 10f, 40f);
        Assert.Equal(0.5f, s.ToArray().Max(MathF.Abs), 3);
        // Across the loop point the wave moves no more than between two neighbouring samples inside it.
        float seam = MathF.Abs(s[0] - s[^1]);
        // Ends as the largest step between neighbours: samples 0, 0.3, 0.1 give 0.3, and their
        // seam of 0.1 passes.
        float inside = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            inside = MathF.Max(inside, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(seam <= inside, $"seam {seam}, largest step inside {inside}");
        Assert.Equal(LevelTheme.All.Count, LevelTheme.All.Select(t => MusicClips.For(t.Name)).Distinct().Count());
    }

    private static (GameFixture Game, ScriptedInputSource Keys, AudioSource Source) Started(int location = 0)
    {
        var store = new InMemoryKeyValueStore();
        // The location has to be in the store before the game starts, as the first level is chosen
        // from it.
        store.SetInt(nameof(Saves.Location), location);
        var game = new GameFixture(store);
        var keys = game.StartGameWithInput();
        return (game, keys, Music.Instance!.GetComponent<AudioSource>()!);
    }

    [Fact]
    public void The_levels_look_plays_looped_at_the_music_volume_and_follows_a_change_of_it()
    {
        var (game, _, source) = Started(location: 4);
        using var __ = game;
        var recorder = game.Engine.GetSystem<AudioSystem>().Recorder!;

        var played = Assert.Single(recorder.Sounds, s => s.SourceId == source.InstanceId);
        Assert.Same(MusicClips.For("snow"), played.Clip);
        Assert.False(played.OneShot);
        Assert.True(source.IsPlaying && source.Loop);
        // The default setting of 0.6 times a constant 0.6 gives 0.36; a setting of 0.25 gives 0.15
        // below.
        Assert.Equal(0.6f * 0.6f, source.Volume, 4);

        // NotifyChanged is not called, so one stepped frame alone has to bring the new volume to
        // the source.
        GameServices.Settings.Values.Audio.MusicVolume = 0.25f;
        game.Host.StepFrame();
        Assert.Equal(0.25f * 0.6f, source.Volume, 4);

        // The shipped level 5 is in the desert: the next level changes the piece.
        Saves.Location = 5;
        Map.Instance!.LoadLevel();
        game.Host.StepFrame();
        Assert.Equal("desert", Music.Instance!.Playing);
        Assert.Same(MusicClips.For("desert"), source.Clip);
    }

    [Fact]
    public void The_mute_key_silences_music_and_effects_together_and_again_brings_them_back()
    {
        var (game, keys, music) = Started();
        using var _ = game;
        var effects = Sounds.Instance!.GetComponent<AudioSource>()!;

        game.TapKey(keys, Key.M);
        Assert.False(Saves.Sounds);
        Assert.True(music.Mute && effects.Mute);

        game.TapKey(keys, Key.M);
        Assert.True(Saves.Sounds);
        // Negating the or demands that both sources sound again; one left muted fails.
        Assert.False(music.Mute || effects.Mute);
    }
}
