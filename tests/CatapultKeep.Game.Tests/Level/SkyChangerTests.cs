/*
 * These tests check which sky a level shows. Up to saved level 15 it is the level's own, and from
 * 16 on SkyChanger picks one at random from the map's Skyboxes. The first class adds a SkyChanger
 * by hand to a running game, while the second starts shipped levels and reads the sky that
 * RenderWorld draws, together with the fog colour that has to match it.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Level;

public sealed class SkyChangerTests
{
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    public void From_level_sixteen_on_the_sky_is_one_of_the_maps_list(int savedLevel, bool changes)
    {
        using var game = new GameFixture();
        game.StartGame();
        // The level is set after the game has started and before the holder joins the scene,
        // because SkyChanger makes its choice when it is added. The rows 15 and 16 sit on both
        // sides of the limit.
        Saves.Level = savedLevel;
        var skies = new List<SkyMaterial> { new("A", Color.White, Color.White, Color.White), new("B", Color.Black, Color.Black, Color.Black) };
        game.Map!.Skyboxes = skies;
        var own = new SkyMaterial("Own", Color.White, Color.Black, Color.White);
        var holder = new SceneObject("Sky");
        holder.AddComponent<Skybox>().Material = own;
        holder.AddComponent<SkyChanger>();

        game.Engine.Scene.Add(holder);

        var sky = holder.GetComponent<Skybox>()!.Material;
        if (changes)
        {
            Assert.Contains(sky!, skies);
        }
        else
        {
            Assert.Same(own, sky);
        }
    }

    [Fact]
    public void An_empty_list_sets_no_sky()
    {
        using var game = new GameFixture();
        game.StartGame();
        Saves.Level = 20;
        game.Map!.Skyboxes = [];
        var holder = new SceneObject("Sky");
        holder.AddComponent<Skybox>();
        holder.AddComponent<SkyChanger>();

        game.Engine.Scene.Add(holder);

        Assert.Null(holder.GetComponent<Skybox>()!.Material);
        // The engine counts exceptions, so the missing sky alone would not show whether the empty
        // list was handled or the component had failed.
        Assert.Equal(0, game.Engine.ExceptionCount);
    }
}

/// <summary>The sky the camera draws on a shipped level, before and after level 16.</summary>
public sealed class LevelSkyTests
{
    [Fact]
    public void Up_to_level_fifteen_the_camera_shows_the_levels_own_sky()
    {
        using var game = new GameFixture();
        // Saves is written after the fixture exists, since creating one resets what Saves reads,
        // and before StartGame, which loads the level from it.
        Saves.Level = 15;
        Saves.Location = 10;
        game.StartGame();

        var drawn = game.Engine.GetSystem<RenderWorld>().ActiveSky;

        // The camera's sky, the one in the render settings and the one of the level's theme must
        // be the same object, so no copy or replacement came in between.
        Assert.Same(game.Engine.GetSystem<RenderSettings>().Sky, drawn);
        Assert.Same(game.Level.GetComponent<LevelLook>()!.theme!.Sky, drawn);
    }

    [Fact]
    public void From_level_sixteen_on_every_load_gives_the_camera_a_random_sky_of_the_maps_list()
    {
        var drawn = new HashSet<SkyMaterial>();
        // Each seed gives a fresh game and one draw. A single load could not tell a random choice
        // from a fixed one, so the result is judged over twelve.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var game = new GameFixture(seed: seed);
            Saves.Level = 16;
            Saves.Location = 10;
            game.StartGame();

            var sky = game.Engine.GetSystem<RenderWorld>().ActiveSky!;
            Assert.Contains(sky, game.Map!.Skyboxes);
            drawn.Add(sky);
        }

        Assert.True(drawn.Count > 1, "every load drew the same sky");
    }

    /// <summary>Levels of each look, with the light haze and with their thick fog.</summary>
    public static TheoryData<int, int> Loads => new()
    {
        { 15, 0 },
        { 15, 6 },
        { 16, 0 },
        { 16, 4 },
        { 17, 6 },
        { 20, 13 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_haze_and_the_fog_take_the_colour_of_the_drawn_skys_horizon(int savedLevel, int location)
    {
        // From saved level 16 on the sky depends on the seed, so each row is loaded eight times to
        // meet different skies. The rows with level 15 keep the level's own.
        for (int seed = 1; seed <= 8; seed++)
        {
            using var game = new GameFixture(seed: seed);
            Saves.Level = savedLevel;
            Saves.Location = location;
            game.StartGame();

            var sky = game.Engine.GetSystem<RenderWorld>().ActiveSky!;
            var settings = game.Engine.GetSystem<RenderSettings>();
            Assert.True(settings.Fog);
            // The fog has to follow the sky that was finally drawn. If it kept the theme's colour
            // after a random pick, distant land would fade into a colour other than the horizon
            // behind it.
            Assert.True(sky.Horizon == settings.FogColor, $"level {savedLevel}, template {location}, seed {seed}: the sky \"{sky.Name}\" meets the land in {settings.FogColor}, not its horizon {sky.Horizon}");
        }
    }
}
