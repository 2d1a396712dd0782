using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Replays;

/// <summary>A level asked for during a frame begins after it, in a world the old level has left.</summary>
public sealed class LevelStartTests
{
    [Fact]
    public void Next_pressed_during_a_frame_loads_after_the_frame_the_old_level_already_gone()
    {
        using var game = new GameFixture();
        var map = game.StartGame();
        var old = map.CurrentLevel!;
        var presser = new SceneObject("Presser") { KeepAcrossLoads = true };
        var press = presser.AddComponent<PressNextOnce>();
        game.Engine.Scene.Add(presser);

        game.Host.StepFrame();

        Assert.False(old);
        Assert.NotSame(old, map.CurrentLevel);
        Assert.Single(map.SceneObject.Children);
        Assert.Equal(1, press.LevelsUnderMapAtLoad);
        Assert.True(press.StillOldDuringTheFrame);
    }

    /// <summary>Presses Next in its first update, and notes what the level loading saw.</summary>
    private sealed class PressNextOnce : Component
    {
        private bool _pressed;

        public int LevelsUnderMapAtLoad { get; private set; } = -1;

        public bool StillOldDuringTheFrame { get; private set; }

        protected override void Update()
        {
            if (_pressed)
            {
                return;
            }

            _pressed = true;
            var map = Map.Instance!;
            var old = map.CurrentLevel;
            map.Next();
            StillOldDuringTheFrame = ReferenceEquals(old, map.CurrentLevel);
            Engine.RunBetweenFrames(() => LevelsUnderMapAtLoad = map.SceneObject.ChildCount);
        }
    }
}
