/*
 * Tests the on-screen joystick, whose axes can be driven by a pointer drag, by keys or by a
 * gamepad stick. Each test builds a stick on a UiFixture canvas, scripts the input source, steps a
 * frame so that the input is seen, and reads the axes. A drag takes its origin from the press, so
 * the press and the move are given separate frames.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.UI;

public class JoystickTests
{
    /// <summary>A joystick over the left half of a 1920 x 1080 screen with a 200-unit base (throw 100 px).</summary>
    private static (UiFixture Ui, Joystick Stick) Build()
    {
        var ui = new UiFixture();
        var stick = UiFactory.Joystick(ui.Canvas, "Joystick", Vector2.Zero, new Vector2(0.5f, 1f), 200f, null, null);
        // This frame lays out the canvas, so the stick has its screen rectangle before a press
        // arrives.
        ui.Host.StepFrame();
        return (ui, stick);
    }

    /// <summary>
    /// Offsets are in pixels with y growing downwards, so a drag of -50 reads as +0.5 upwards.
    /// Longer drags keep their direction at length 1: (300, 400) is 500 px long and gives (0.6,
    /// -0.8). The tiny (2, 2) falls in a dead zone and reads zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(-100f, 0f, -1f, 0f)]
    [InlineData(0f, -50f, 0f, 0.5f)]
    [InlineData(0f, 300f, 0f, -1f)]
    [InlineData(60f, -80f, 0.6f, 0.8f)]
    [InlineData(300f, 400f, 0.6f, -0.8f)]
    [InlineData(2f, 2f, 0f, 0f)]
    public void Axes_follow_a_drag_from_where_the_pointer_went_down(float dx, float dy, float horizontal, float vertical)
    {
        var (ui, stick) = Build();
        using var _ui = ui;
        var down = new Vector2(300f, 700f);
        ui.Pointer.Press(down);
        ui.Host.StepFrame();
        Assert.True(stick.IsDragging);
        Assert.Equal(down, stick.Background!.ScreenRect.Center, new Vector2Comparer(0.01f));

        ui.Pointer.MoveTo(down + new Vector2(dx, dy));
        ui.Host.StepFrame();
        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(vertical, stick.Vertical, 3);
        Assert.InRange(stick.Direction.Length(), 0f, 1.0001f);

        ui.Pointer.Release();
        ui.Host.StepFrame();
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Two keys at right angles give 1 / sqrt(2) = 0.7071 on each axis, which keeps the length at
    /// 1; opposite keys cancel out.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { [Key.W], 0f, 1f },
        { [Key.Down], 0f, -1f },
        { [Key.A], -1f, 0f },
        { [Key.Right], 1f, 0f },
        { [Key.D, Key.W], 0.7071f, 0.7071f },
        { [Key.A, Key.D], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_drive_the_axes_while_no_drag_is_under_way(Key[] keys, float horizontal, float vertical)
    {
        var (ui, stick) = Build();
        using var _ui = ui;
        foreach (var key in keys)
        {
            ui.Pointer.SetKey(key, true);
        }

        ui.Host.StepFrame();
        Assert.InRange(stick.Horizontal, horizontal - 0.001f, horizontal + 0.001f);
        Assert.InRange(stick.Vertical, vertical - 0.001f, vertical + 0.001f);
        // The tolerance above would let 1.001 pass, so these two hold the axes strictly to -1 to
        // 1.
        Assert.InRange(stick.Horizontal, -1f, 1f);
        Assert.InRange(stick.Vertical, -1f, 1f);
    }

    [Fact]
    public void Gamepad_stick_drives_the_axes_and_a_drag_wins_over_keys()
    {
        var (ui, stick) = Build();
        using var _ui = ui;
        ui.Pointer.SetStick(new Vector2(-0.5f, 0.25f));
        ui.Host.StepFrame();
        Assert.Equal(-0.5f, stick.Horizontal, 3);
        Assert.Equal(0.25f, stick.Vertical, 3);

        ui.Pointer.SetStick(Vector2.Zero);
        // Key A by itself would read -1, so the +1 from a 100 px drag to the right shows that the
        // drag wins.
        ui.Pointer.SetKey(Key.A, true);
        ui.Pointer.Press(new Vector2(300f, 700f));
        ui.Host.StepFrame();
        ui.Pointer.MoveTo(new Vector2(400f, 700f));
        ui.Host.StepFrame();
        Assert.Equal(1f, stick.Horizontal, 3);
    }

    [Fact]
    public void A_press_outside_the_area_or_by_key_starts_no_drag()
    {
        var (ui, stick) = Build();
        using var _ui = ui;
        ui.Pointer.Press(new Vector2(1500f, 500f));
        ui.Host.StepFrame();
        Assert.False(stick.IsDragging);
        ui.Pointer.Release();
        ui.Pointer.MoveTo(new Vector2(300f, 700f));
        // Space counts as holding the pointer, which is now over the stick's area, yet it must not
        // begin a drag.
        ui.Pointer.SetKey(Key.Space, true);
        ui.Host.StepFrame();
        Assert.True(ui.Engine.GetSystem<Input>().PointerHeld);
        Assert.False(stick.IsDragging);
    }

    [Fact]
    public void The_static_instance_is_the_enabled_joystick_and_an_inactive_one_reads_zero()
    {
        var (ui, stick) = Build();
        using var _ui = ui;
        ui.Engine.MakeCurrent();
        Assert.Same(stick, Joystick.Instance);

        ui.Pointer.SetKey(Key.D, true);
        ui.Host.StepFrame();
        Assert.Equal(1f, stick.Horizontal);
        // Key D is still held, so the zero comes from being inactive. Instance keeps the joystick
        // until it is destroyed.
        stick.SceneObject.SetActive(false);
        ui.Host.StepFrame();
        Assert.Equal(0f, stick.Horizontal);
        Assert.Same(stick, Joystick.Instance);

        ui.Engine.Scene.Destroy(stick.SceneObject);
        ui.Host.StepFrame();
        Assert.Null(Joystick.Instance);
    }
}
