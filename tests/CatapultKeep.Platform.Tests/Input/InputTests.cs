/*
 * Drives the engine's input system from a scripted device source on a headless host and checks
 * what it reports frame by frame. A test changes the script, steps a frame, and only then reads
 * the pointer, key and axis values, so the order of change, step and check matters. Pressed and
 * released are expected to last one frame, held for as long as the press does.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.Devices;

public class InputTests
{
    private static (HeadlessHost Host, ScriptedInputSource Script, Platform.Input Input) Build()
    {
        var host = new HeadlessHost();
        var script = new ScriptedInputSource();
        var input = host.Engine.GetSystem<Platform.Input>();
        input.Source = script;
        return (host, script, input);
    }

    [Fact]
    public void Press_hold_and_release_are_seen_on_their_frames()
    {
        var (host, script, input) = Build();
        // A variable from a deconstructed tuple cannot itself be declared with using, so this
        // second local is what disposes the host.
        using var _host = host;
        script.Press(new Vector2(200f, 300f));
        host.StepFrame();
        Assert.True(input.PointerPressed && input.PointerHeld && !input.PointerReleased);
        Assert.Equal(new Vector2(200f, 300f), input.PointerPosition);

        script.MoveTo(new Vector2(250f, 300f));
        host.StepFrame();
        Assert.True(input.PointerHeld && !input.PointerPressed);
        Assert.Equal(new Vector2(250f, 300f), input.PointerPosition);

        script.Release();
        host.StepFrame();
        Assert.True(input.PointerReleased && !input.PointerHeld);
        // Nothing changes in the script here: the release must clear by itself on the following
        // frame.
        host.StepFrame();
        Assert.False(input.PointerReleased);
    }

    [Theory]
    [InlineData(Key.Space, GamepadButtons.None)]
    [InlineData(null, GamepadButtons.South)]
    public void Space_and_the_gamepad_button_hold_the_pointer_but_not_the_device_pointer(Key? key, GamepadButtons button)
    {
        var (host, script, input) = Build();
        using var _host = host;
        // The gamepad row has no key, so the button alone must raise the pointer; in the Space row
        // the button is None.
        if (key is { } k)
        {
            script.SetKey(k, true);
        }

        script.SetGamepadButton(button, true);
        host.StepFrame();
        Assert.True(input.PointerPressed);
        Assert.False(input.DevicePointerHeld);

        script.ReleaseAll();
        host.StepFrame();
        Assert.True(input.PointerReleased);
    }

    [Fact]
    public void Keys_and_the_stick_make_the_move_axes_and_a_small_stick_drift_is_ignored()
    {
        var (host, script, input) = Build();
        using var _host = host;
        script.SetKey(Key.Left, true);
        script.SetKey(Key.W, true);
        host.StepFrame();
        // The axes are not scaled to unit length: Left and W together give a vector about 1.41
        // long.
        Assert.Equal(new Vector2(-1f, 1f), input.MoveAxes);
        Assert.True(input.WasKeyPressed(Key.W));

        script.ReleaseAll();
        script.SetStick(new Vector2(0.05f, -0.05f));
        host.StepFrame();
        Assert.Equal(Vector2.Zero, input.MoveAxes);
        Assert.True(input.WasKeyReleased(Key.W));

        // Past the drift limit the stick comes through unscaled, 0.5 staying 0.5.
        script.SetStick(new Vector2(0.5f, -0.9f));
        host.StepFrame();
        Assert.Equal(new Vector2(0.5f, -0.9f), input.MoveAxes);
    }

    [Fact]
    public void Without_a_source_nothing_is_held_and_the_pointer_sits_at_the_screen_centre()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.GetSystem<Platform.Input>();
        host.StepFrame();
        Assert.False(input.PointerHeld);
        // Half of 1280 by 720.
        Assert.Equal(new Vector2(640f, 360f), input.PointerPosition);
    }
}
