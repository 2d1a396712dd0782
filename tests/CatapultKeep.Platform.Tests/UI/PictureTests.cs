/*
 * Tests pictures whose drawing is put off until the first read or handed to another thread, and
 * checks that a reader cannot tell them from pictures drawn at once. DrawnOnFirstUse runs its
 * drawing when pixels or version are first asked for, while DrawnAhead passes it to the static
 * Picture.AheadRunner, or draws immediately if that is null. The constructor and Dispose set and
 * clear that shared runner around a test, and events hold the threads in a known order.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.UI;

public sealed class PictureTests : IDisposable
{
    // The pictures drawn ahead here go to the thread pool, as the desktop's window has them drawn.
    public PictureTests() => Picture.AheadRunner = static work => ThreadPool.QueueUserWorkItem(static w => w(), work, preferLocal: false);

    /// <summary>
    /// The runner is static and outlives the instance, so it must be cleared here. xUnit builds and
    /// disposes this class once per test.
    /// </summary>
    public void Dispose() => Picture.AheadRunner = null;

    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>Every way of reading a picture: each must see the put-off drawing done.</summary>
    public static TheoryData<string> Readers => ["pixels", "pixel", "version"];

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_picture_drawn_on_first_use_is_drawn_once_when_first_read_and_looks_as_if_drawn_at_once(string reader)
    {
        int drawings = 0;
        var late = Picture.DrawnOnFirstUse("late", 32, 32, c =>
        {
            drawings++;
            Disc(c);
        });
        var early = new Picture("early", 32, 32).Draw(Disc);
        Assert.Equal(0, drawings);

        Read(late, reader);
        Assert.Equal(1, drawings);

        // The put-off drawing counts as one version step, just as an immediate Draw does.
        Assert.Equal(early.Version, late.Version);
        Assert.True(early.Pixels.SequenceEqual(late.Pixels));
        Assert.Equal(1, drawings);
    }

    [Fact]
    public void Painting_over_a_put_off_picture_comes_after_its_own_drawing()
    {
        var picture = Picture.DrawnOnFirstUse("late", 8, 8, c => c.Clear(Red));
        picture.SetPixel(1, 1, Color.White);
        picture.Draw(c => c.Circle(new Vector2(1f, 1f), 0.3f, Color.White));

        // Had the put-off Clear run last, it would have wiped both white marks. Pixel (7, 7) lies
        // inside the circle round the far corner, while (1, 1) lies outside it and shows the work
        // of SetPixel.
        Assert.Equal(Red, picture.GetPixel(0, 0));
        Assert.Equal(Color.White, picture.GetPixel(1, 1));
        Assert.Equal(Color.White, picture.GetPixel(7, 7));
        // One step each for the picture's own drawing, SetPixel and Draw.
        Assert.Equal(3, picture.Version);
    }

    [Fact]
    public void A_picture_drawn_ahead_is_drawn_once_on_another_thread_and_looks_as_if_drawn_at_once()
    {
        using var drawnThere = new ManualResetEventSlim();
        int drawings = 0;
        int drawingThread = 0;
        var ahead = Picture.DrawnAhead("ahead", 32, 32, c =>
        {
            Interlocked.Increment(ref drawings);
            drawingThread = Environment.CurrentManagedThreadId;
            Disc(c);
            drawnThere.Set();
        });
        var early = new Picture("early", 32, 32).Draw(Disc);

        // Waiting before any read leaves the drawing to the pool. The signal is set inside the
        // drawing, so the reads below may still have to wait for it to finish.
        Assert.True(drawnThere.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(early.Version, ahead.Version);
        Assert.True(early.Pixels.SequenceEqual(ahead.Pixels));
        Assert.NotEqual(Environment.CurrentManagedThreadId, drawingThread);
        Assert.Equal(1, drawings);
    }

    [Fact]
    public async Task Reading_a_picture_while_another_thread_draws_it_waits_for_the_whole_drawing()
    {
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        var ahead = Picture.DrawnAhead("ahead", 8, 8, c =>
        {
            c.Clear(Red);
            started.Set();
            gate.Wait();
            c.Clear(Color.White);
        });
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));

        var read = Task.Run(() => ahead.GetPixel(3, 3));
        var first = await Task.WhenAny(read, Task.Delay(100));
        // The read must still be pending after 100 ms, since the drawing is held at the gate with
        // only the red half done.
        Assert.NotSame(read, first);
        gate.Set();

        Assert.Equal(Color.White, await read);
        // Two clears inside one drawing still make a single version.
        Assert.Equal(1, ahead.Version);
    }

    [Fact]
    public void A_drawing_ahead_that_fails_throws_at_the_first_read_not_on_the_pool()
    {
        using var tried = new ManualResetEventSlim();
        var ahead = Picture.DrawnAhead("broken", 8, 8, c =>
        {
            tried.Set();
            throw new InvalidOperationException("no ink");
        });
        Assert.True(tried.Wait(TimeSpan.FromSeconds(30)));

        // The pool may still be finishing its attempt: the read waits for it, then reports it.
        var thrown = Assert.Throws<InvalidOperationException>(() => ahead.Pixels.ToArray());
        Assert.Equal("no ink", thrown.Message);
        // The failure is thrown by the first read only; this later one gives a transparent pixel.
        Assert.Equal(Color.FromBytes(0, 0, 0, 0), ahead.GetPixel(0, 0));
    }

    [Fact]
    public void Without_a_runner_a_picture_drawn_ahead_is_drawn_at_once_on_the_calling_thread()
    {
        Picture.AheadRunner = null;
        int drawingThread = 0;

        var ahead = Picture.DrawnAhead("ahead", 8, 8, c =>
        {
            drawingThread = Environment.CurrentManagedThreadId;
            c.Clear(Red);
        });

        // Checked before any read, so the drawing must have happened inside DrawnAhead.
        Assert.Equal(Environment.CurrentManagedThreadId, drawingThread);
        Assert.Equal(Red, ahead.GetPixel(4, 4));
        Assert.Equal(1, ahead.Version);
    }

    private static void Disc(PictureCanvas c) => c.Circle(new Vector2(0.5f, 0.5f), 0.3f, Red);

    /// <summary>
    /// Any name but the first two falls through to the version read, so a new entry in Readers
    /// needs its own case here.
    /// </summary>
    private static void Read(Picture picture, string reader)
    {
        switch (reader)
        {
            case "pixels":
                _ = picture.Pixels[0];
                break;
            case "pixel":
                _ = picture.GetPixel(16, 16);
                break;
            default:
                _ = picture.Version;
                break;
        }
    }
}
