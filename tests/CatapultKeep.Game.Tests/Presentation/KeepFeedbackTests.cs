/*
 * Starts the full game in a fixture, lowers the keep's health directly instead of firing at it,
 * and steps frames so the feedback can react. One test then reads which castle parts are active,
 * the other how far the camera has moved from its rest position. The camera setting is reached
 * through static services, so the second test must put it back.
 */
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Presentation;

/// <summary>The keep shows its damage on the shipped castle, and a blow shakes the camera only while the setting is on.</summary>
public sealed class KeepFeedbackTests
{
    [Theory]
    [InlineData(1.0f, false, false, false)]
    [InlineData(0.7f, false, false, false)]
    [InlineData(0.66f, true, true, false)]
    [InlineData(0.34f, true, true, false)]
    [InlineData(0.33f, true, true, true)]
    [InlineData(0.05f, true, true, true)]
    public void TheCastle_ShowsBrokenMerlonsAtTwoThirds_AndFiresAtOneThird(float share, bool merlonsDown, bool battered, bool burning)
    {
        using var game = new GameFixture();
        game.StartGame();
        var main = MainPoint.Instance!;
        var feedback = main.SceneObject.Parent!.GetComponent<KeepFeedback>()!;
        game.Host.StepFrame();

        // The cast drops the fraction, so the health becomes a whole number at or just under the
        // share in the row.
        main.currentHealth = (int)(main.health * share);
        game.Host.StepFrame();

        Assert.All(feedback.whole, m => Assert.Equal(!merlonsDown, m.ActiveSelf));
        Assert.Equal(battered, feedback.battered!.ActiveSelf);
        Assert.Equal(burning, feedback.burning!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABlowToTheKeep_ShakesTheCameraBriefly_OnlyWithTheSettingOn(bool shake)
    {
        using var game = new GameFixture();
        game.StartGame();
        var play = GameServices.Settings.Values.Play;
        // Kept so that the finally block can restore it even when an assert fails; otherwise a
        // later test could run with this row's choice.
        bool saved = play.CameraShake;
        play.CameraShake = shake;
        try
        {
            var camera = Camera.Main!.SceneObject;
            game.Host.StepFrame();
            var rest = camera.Position;

            MainPoint.Instance!.currentHealth -= 10;
            game.Host.StepFrames(3);
            float moved = Vector3.Distance(rest, camera.Position);
            game.Host.StepSeconds(1);

            // One comparison serves both rows: with shake on, the camera must be more than 0.01
            // away after three frames; with it off, it must not be. A second later it must be back
            // at exactly the rest position.
            Assert.Equal(shake, moved > 0.01f);
            Assert.Equal(rest, camera.Position);
        }
        finally
        {
            play.CameraShake = saved;
        }
    }
}
