using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Presentation;

/// <summary>The launcher's aim at the start of every shipped level: a first shot fired without touching the aim lands among the first enemies.</summary>
public sealed class OpeningAimTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, GameBootstrap.LevelCount)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_first_flight_path_ends_near_the_first_enemy_when_the_first_shot_is_ready(int index)
    {
        using var game = new GameFixture();
        Saves.Location = index;
        var pointer = new ScriptedInputSource();
        game.Engine.GetSystem<Input>().Source = pointer;
        game.StartGame();
        var control = Control.Instance!;
        float turn = control.SceneObject.LocalEulerAngles.Y;
        float tilt = control.verticalModule!.LocalEulerAngles.X;
        game.Host.StepFrame();
        game.Tap();

        game.Host.StepSeconds(OpeningAim.FirstShotSeconds);
        pointer.Press(new Vector2(900f, 300f));
        game.Host.StepFrames(2);

        var enemies = new List<Unit>();
        game.Level.SceneObject.GetComponentsInChildren(enemies);
        var first = enemies.First(u => u.CompareTag(GameTags.Enemy)).SceneObject.Position;
        var end = Trajectory.Instance!.LastSegment;
        float miss = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(first.X, first.Z));
        Assert.True(miss < 6f, $"Level {index}: the first path ends {miss:0.0} m from the first enemy (at {first}, the path at {end}).");

        // The opening aim moves the launcher, not its ranges: they stay around the base pose.
        Assert.Equal(turn - control.openingTurn, control.startHorisontalValue, 3);
        Assert.Equal(tilt - control.openingTilt, control.startVerticalValue, 3);
    }
}
