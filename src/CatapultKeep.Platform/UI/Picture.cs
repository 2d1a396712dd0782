using System.Runtime.ExceptionServices;

namespace CatapultKeep.Platform;

/// <summary>
/// An image made in code: straight (not premultiplied) RGBA pixels, row by row from the top. The
/// desktop uploads it as a texture once, and again after <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    // A put-off drawing: waiting for whoever comes first (a reader, or the thread pool for a
    // picture drawn ahead), being drawn, or done (also every picture drawn at once).
    private const int Done = 0;
    private const int Waiting = 1;
    private const int Drawing = 2;

    private readonly byte[] _pixels;
    private Action<PictureCanvas>? _pending;
    private int _state;
    private int _drawingThread;
    private ManualResetEventSlim? _drawn;
    private ExceptionDispatchInfo? _failure;
    private int _version;

    /// <summary>A transparent picture of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public Picture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A picture whose drawing waits until its pixels, a pixel or its version are first read, so
    /// one that is never shown costs nothing but its memory. For pictures made ahead in numbers,
    /// like the shop's: drawing all of them at start-up took a third of the time to the first frame.
    /// </summary>
    public static Picture DrawnOnFirstUse(string name, int width, int height, Action<PictureCanvas> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        return new Picture(name, width, height) { _pending = draw, _state = Waiting, _drawn = new ManualResetEventSlim() };
    }

    /// <summary>
    /// Where pictures made with <see cref="DrawnAhead"/> are drawn: set by a host with threads to
    /// spare (the desktop's window hands them to its thread pool). The engine itself starts no
    /// thread: unset, a picture drawn ahead is drawn at once, as with <see cref="Draw"/>.
    /// </summary>
    public static Action<Action>? AheadRunner { get; set; }

    /// <summary>
    /// A picture drawn by the host's <see cref="AheadRunner"/> from now on, for pictures a start-up
    /// makes before they are shown (the HUD's icons): the drawing runs on a spare core while the
    /// scene goes on being built. Reading it waits for the drawing, or draws it there if the runner
    /// has not begun it, so it looks exactly as if drawn at once; a drawing that fails throws at the
    /// first read. The drawing must touch nothing but the canvas (and data nobody changes).
    /// </summary>
    public static Picture DrawnAhead(string name, int width, int height, Action<PictureCanvas> draw)
    {
        if (AheadRunner is not { } runner)
        {
            return new Picture(name, width, height).Draw(draw);
        }

        var picture = DrawnOnFirstUse(name, width, height, draw);
        runner(picture.DrawAhead);
        return picture;
    }

    /// <summary>The picture's name, for logs and tests.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Raised on every change, so drawing knows to upload the picture again.</summary>
    public int Version
    {
        get
        {
            DrawPending();
            return _version;
        }
    }

    /// <summary>The pixels, four bytes each (red, green, blue, alpha).</summary>
    public ReadOnlySpan<byte> Pixels
    {
        get
        {
            DrawPending();
            return _pixels;
        }
    }

    /// <summary>The colour of pixel (<paramref name="x"/>, <paramref name="y"/>), y down.</summary>
    public Color GetPixel(int x, int y)
    {
        DrawPending();
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets pixel (<paramref name="x"/>, <paramref name="y"/>), y down.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        DrawPending();
        int i = Index(x, y);
        _pixels[i] = Color.ToByte(color.R);
        _pixels[i + 1] = Color.ToByte(color.G);
        _pixels[i + 2] = Color.ToByte(color.B);
        _pixels[i + 3] = Color.ToByte(color.A);
        _version++;
    }

    /// <summary>Draws on the picture with shapes (see <see cref="PictureCanvas"/>); one version step for the lot.</summary>
    public Picture Draw(Action<PictureCanvas> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        DrawPending();
        draw(new PictureCanvas(this, _pixels));
        _version++;
        return this;
    }

    /// <summary>
    /// Makes sure a drawing put off by <see cref="DrawnOnFirstUse"/> or <see cref="DrawnAhead"/> is
    /// done, once, before anything reads or paints over it: draws it here, or waits for the thread
    /// that is drawing it.
    /// </summary>
    private void DrawPending()
    {
        if (Volatile.Read(ref _state) == Done)
        {
            if (_failure is { } failure)
            {
                _failure = null;
                failure.Throw();
            }

            return;
        }

        if (TryDraw(keepFailure: false, out var thrown))
        {
            thrown?.Throw();
            return;
        }

        // Being drawn: by this thread (a read from inside the drawing sees it as it stands), or by another.
        if (Volatile.Read(ref _drawingThread) != Environment.CurrentManagedThreadId)
        {
            _drawn!.Wait();
            DrawPending();
        }
    }

    // On the runner's thread: a failure waits for the first reader, nothing may escape into the runner.
    private void DrawAhead() => TryDraw(keepFailure: true, out _);

    /// <summary>
    /// Draws the pending drawing unless another thread has begun it (false then). A failure is
    /// handed back, or kept for the first reader when <paramref name="keepFailure"/>.
    /// </summary>
    private bool TryDraw(bool keepFailure, out ExceptionDispatchInfo? thrown)
    {
        thrown = null;
        int was = Interlocked.CompareExchange(ref _state, Drawing, Waiting);
        if (was != Waiting)
        {
            return was == Done;
        }

        Volatile.Write(ref _drawingThread, Environment.CurrentManagedThreadId);
        var draw = _pending!;
        _pending = null;
        try
        {
            draw(new PictureCanvas(this, _pixels));
            _version++;
        }
        catch (Exception ex)
        {
            thrown = ExceptionDispatchInfo.Capture(ex);
            if (keepFailure)
            {
                _failure = thrown;
            }
        }

        Volatile.Write(ref _state, Done);
        _drawn!.Set();
        return true;
    }

    private int Index(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return ((y * Width) + x) * 4;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Width}x{Height})";
}
