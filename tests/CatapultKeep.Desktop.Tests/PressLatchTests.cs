using CatapultKeep.Platform;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// A tap that goes down and up between two frames, seen at one of the polls the window host makes
/// while it waits, is down for the next frame once, and gone after that frame has read it.
/// </summary>
public sealed class PressLatchTests
{
    [Fact]
    public void A_press_seen_at_any_poll_counts_once_for_the_next_frame()
    {
        var latch = new PressLatch();
        latch.Note(pointerPressed: false, keysPressed: 0, GamepadButtons.None);
        latch.Note(pointerPressed: true, keysPressed: 1UL << (int)Key.Space, GamepadButtons.Start);
        // Released again before the next poll: that poll sees nothing new.
        latch.Note(pointerPressed: false, keysPressed: 0, GamepadButtons.None);

        Assert.True(latch.PointerPressed);
        Assert.True(latch.KeyPressed(Key.Space));
        Assert.False(latch.KeyPressed(Key.Enter));
        Assert.Equal(GamepadButtons.Start, latch.GamepadPressed);

        latch.Clear();
        Assert.False(latch.PointerPressed);
        Assert.False(latch.KeyPressed(Key.Space));
        Assert.Equal(GamepadButtons.None, latch.GamepadPressed);
    }
}
