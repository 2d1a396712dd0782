/*
 * These tests fire templates through a launcher scene and count the copies that appear. The
 * expected number is the template's own unitCount plus the saved count for its kind. Each test
 * creates its scene, fills the static Saves, pins the roll and starts the level before it fires,
 * so neither chance nor an earlier count affects the result.
 */
namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>How many copies one shot makes: the template's count plus what the shop added for its kind.</summary>
public sealed class ShotCountTests
{
    /// <summary>Each kind's saved count is different, so a count read from the wrong kind shows.</summary>
    private static void SetDistinctSavedCounts()
    {
        // All nine values differ, so adding Saves.KnightCount to an archer shot would give 2 + 3
        // copies where 2 + 2 are expected.
        Saves.FootmanCount = 1;
        Saves.ArcherCount = 2;
        Saves.KnightCount = 3;
        Saves.BigManCount = 4;
        Saves.ReaperCount = 5;
        Saves.HorseCount = 6;
        Saves.MammothCount = 7;
        Saves.StoneCount = 8;
        Saves.BigArrowCount = 9;
    }

    /// <summary>
    /// The kind is told by the exact template name. "Peasant" has no saved count, and
    /// "FootmanPhysic(Clone)" no longer equals "FootmanPhysic", so both add 0 and make just the
    /// template's 2 copies.
    /// </summary>
    [Theory]
    [InlineData("FootmanPhysic", 2, 1)]
    [InlineData("ArcherPhysic", 2, 2)]
    [InlineData("KnightPhysic", 2, 3)]
    [InlineData("BigmanPhysic", 2, 4)]
    [InlineData("ReaperPhysic", 2, 5)]
    [InlineData("Horse", 2, 6)]
    [InlineData("Mammoth", 2, 7)]
    [InlineData("Peasant", 2, 0)]
    [InlineData("FootmanPhysic(Clone)", 2, 0)]
    public void A_soldier_shot_adds_the_saved_count_of_its_templates_name(string name, int unitCount, int added)
    {
        using var scene = LauncherScene.Create();
        SetDistinctSavedCounts();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        var template = ProjectileTemplates.Soldier(name, unitCount: unitCount);

        scene.FireReady(template);

        // For the mammoth row this is 2 + 7 = 9 copies, and modificator must hold the added 7
        // alone, not the total.
        Assert.Equal(unitCount + added, scene.Launched(template).Count);
        Assert.Equal(added, scene.Control.modificator);
    }

    [Fact]
    public void A_stone_shot_adds_the_saved_stones_and_a_volley_the_saved_arrows()
    {
        using var scene = LauncherScene.Create();
        SetDistinctSavedCounts();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        var stone = ProjectileTemplates.Stone("Stone", unitCount: 2);
        var arrows = ProjectileTemplates.Arrows("BigArrow", 3);

        scene.FireReady(stone);
        scene.FireReady(arrows);

        Assert.Equal(2 + 8, scene.Launched(stone).Count);
        Assert.Equal(3 + 9, scene.Launched(arrows).Count);
    }

    /// <summary>
    /// The sums are 0 + 0 = 0, 1 - 1 = 0, 1 - 5 = -4 and -2 + 1 = -1, so a negative number on
    /// either side is covered as well as an exact zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, -1)]
    [InlineData(1, -5)]
    [InlineData(-2, 1)]
    public void A_count_of_zero_or_less_creates_nothing(int unitCount, int saved)
    {
        using var scene = LauncherScene.Create();
        Saves.FootmanCount = saved;
        Saves.StoneCount = saved;
        Saves.BigArrowCount = saved;
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();

        scene.FireReady(ProjectileTemplates.Soldier("FootmanPhysic", unitCount: unitCount));
        scene.FireReady(ProjectileTemplates.Stone("Stone", unitCount: unitCount));
        scene.FireReady(ProjectileTemplates.Arrows("BigArrow", unitCount));

        Assert.Equal(0, scene.LaunchedCount());
        Assert.False(scene.Control.isOrder);
    }

    [Fact]
    public void Copies_go_under_the_level_at_the_launch_points_pose()
    {
        using var scene = LauncherScene.Create();
        scene.PinRoll(LauncherScene.FallbackRoll);
        scene.StartLevel();
        var noBody = ProjectileTemplates.Soldier("FootmanPhysic", withBody: false);

        scene.FireReady(noBody);
        scene.Host.StepSeconds(0.5);

        // Without a body a copy gets no push and stays where it was made.
        var copy = Assert.Single(scene.Launched(noBody));
        Assert.Same(scene.Level.SceneObject, copy.Parent);
        Assert.Equal(scene.LaunchPoint.Position, copy.Position);
        Assert.True(Quaternion_Near(scene.LaunchPoint.Rotation, copy.Rotation));
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. A value near 1 means equal poses, with room for rounding.
    /// </summary>
    private static bool Quaternion_Near(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        MathF.Abs(System.Numerics.Quaternion.Dot(a, b)) > 0.99999f;
}
