/*
 * Checks the sound and vibration switches behind the gear of a SettingsScene. A test that needs a
 * certain saved state sets it in the static Saves after building the scene and before Start, whose
 * first frame applies it. Press then opens the panel, clicks a switch and closes the panel again.
 * One press has to keep several things in step: the value in Saves, the Mute of the audio sources
 * or the Haptics switch, and the icon, where index 0 means off and 1 means on.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Settings;

public sealed class SettingsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_the_first_frame_every_source_present_follows_the_saved_sound_inactive_ones_too(bool soundOn)
    {
        using var scene = new SettingsScene();
        Saves.Sounds = soundOn;
        scene.Start();

        // Mute is the opposite of the saved sound, and it must also reach the sources that are
        // hidden or disabled.
        Assert.All(scene.Sources, s => Assert.Equal(!soundOn, s.Mute));
        Assert.Same(scene.Panel._soundIcons[soundOn ? 1 : 0], scene.Panel._soundsButton!.OverridePicture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_the_first_frame_the_haptics_switch_and_icon_follow_the_saved_vibration(bool vibroOn)
    {
        using var scene = new SettingsScene();
        Saves.Vibro = vibroOn;
        scene.Start();

        Assert.Equal(vibroOn, scene.Haptics.Enabled);
        Assert.Same(scene.Panel._vibroIcons[vibroOn ? 1 : 0], scene.Panel._vibroButton!.OverridePicture);
    }

    [Fact]
    public void Sound_off_mutes_every_source_present_and_shows_icon_zero()
    {
        using var scene = new SettingsScene();
        scene.Start();

        scene.Press(scene.SoundButton);

        Assert.False(Saves.Sounds);
        Assert.All(scene.Sources, s => Assert.True(s.Mute));
        Assert.Same(scene.Panel._soundIcons[0], scene.Panel._soundsButton!.OverridePicture);
    }

    /// <summary>
    /// The switch mutes the sources present at the moment of the press. It is not applied again in
    /// later frames, so a source added afterwards keeps the value it was given, which the two
    /// frames give time to show.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_made_after_the_switch_keeps_its_own_mute(bool ownMute)
    {
        using var scene = new SettingsScene();
        scene.Start();
        scene.Press(scene.SoundButton);

        var later = scene.Game.Engine.Scene.CreateObject("Later").AddComponent<AudioSource>();
        later.Mute = ownMute;
        scene.Game.Host.StepFrames(2);

        Assert.Equal(ownMute, later.Mute);
    }

    [Fact]
    public void Two_sound_presses_restore_the_saved_value_and_every_source()
    {
        using var scene = new SettingsScene();
        scene.Start();

        scene.Press(scene.SoundButton);
        scene.Press(scene.SoundButton);

        Assert.True(Saves.Sounds);
        Assert.All(scene.Sources, s => Assert.False(s.Mute));
        Assert.Same(scene.Panel._soundIcons[1], scene.Panel._soundsButton!.OverridePicture);
    }

    [Fact]
    public void Vibration_changes_only_its_icon_and_the_haptics_switch()
    {
        using var scene = new SettingsScene();
        scene.Start();
        // Kept from before the press, to show below that the vibration switch leaves the sound
        // icon alone.
        var soundIcon = scene.Panel._soundsButton!.OverridePicture;

        scene.Press(scene.VibroButton);

        Assert.False(Saves.Vibro);
        Assert.False(scene.Haptics.Enabled);
        Assert.Same(scene.Panel._vibroIcons[0], scene.Panel._vibroButton!.OverridePicture);
        Assert.True(Saves.Sounds);
        Assert.Same(soundIcon, scene.Panel._soundsButton.OverridePicture);
        Assert.All(scene.Sources, s => Assert.False(s.Mute));

        // A vibration asked for while the switch is off is dropped and not counted.
        scene.Haptics.Vibrate();
        Assert.Equal(0, scene.Haptics.VibrationCount);
        scene.Press(scene.VibroButton);
        Assert.True(scene.Haptics.Enabled);
        Assert.Same(scene.Panel._vibroIcons[1], scene.Panel._vibroButton.OverridePicture);
    }

    [Fact]
    public void The_gear_shows_and_hides_the_switches()
    {
        using var scene = new SettingsScene();
        scene.Start();
        var content = scene.Panel._content!;
        Assert.False(content.ActiveSelf);

        Assert.True(scene.Gear.Click());
        // Checked in the hierarchy, because the content is visible only if its parents are active
        // as well.
        Assert.True(content.ActiveInHierarchy);
        Assert.True(scene.Gear.Click());
        Assert.False(content.ActiveSelf);
        // A switch inside the hidden content refuses the click.
        Assert.False(scene.SoundButton.Click());
    }

    [Fact]
    public void The_switches_change_the_saved_progress_in_memory_only()
    {
        var store = new InMemoryKeyValueStore();
        using var scene = new SettingsScene(store);
        scene.Start();

        scene.Press(scene.SoundButton);
        scene.Press(scene.VibroButton);

        // The presses have changed Saves, but nothing has been written to the store yet.
        Assert.False(store.HasKey(nameof(Saves.Sounds)));
        Assert.False(store.HasKey(nameof(Saves.Vibro)));
        // Reporting a pause is what writes the progress out.
        scene.Game.Engine.ReportPause(true);
        // Off is stored as 0, and the fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, store.GetInt(nameof(Saves.Sounds), -1));
        Assert.Equal(0, store.GetInt(nameof(Saves.Vibro), -1));
    }
}
