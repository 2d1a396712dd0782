/*
 * Breaks a label's text into measured lines for raylib and keeps them until the next build.
 * Matches tells whether the kept lines still fit a request; Build replaces the lines, the overall
 * width and the values Matches compares. Measuring and storing go through the same encoder, so a
 * width belongs to exactly the bytes kept with it. Offset stands apart and holds no state.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace CatapultKeep.Desktop;

/// <summary>
/// A label's text split into lines (at line breaks, and at spaces when wrapping), each kept as
/// null-terminated UTF-8 with its measured width. Built again only when the text, size or width
/// changes, so drawing an unchanged label each frame allocates nothing.
/// </summary>
internal sealed unsafe class TextLayout
{
    private readonly List<(byte[] Utf8, float Width)> _lines = [];

    public string Source { get; private set; } = string.Empty;

    /// <summary>
    /// Starts at -1, which no usable size equals, so Matches answers false before the first Build.
    /// </summary>
    public int PixelSize { get; private set; } = -1;

    public bool Bold { get; private set; }

    public float WrapWidth { get; private set; } = -1f;

    public IReadOnlyList<(byte[] Utf8, float Width)> Lines => _lines;

    public float Width { get; private set; }

    /// <summary>
    /// The text is compared by reference, which costs the same at any length; an equal text in
    /// another string object counts as changed.
    /// </summary>
    public bool Matches(string text, int size, bool bold, float wrapWidth) =>
        ReferenceEquals(text, Source) && size == PixelSize && bold == Bold && wrapWidth == WrapWidth;

    public void Build(string text, Font font, int size, bool bold, float wrapWidth)
    {
        Source = text;
        PixelSize = size;
        Bold = bold;
        WrapWidth = wrapWidth;
        _lines.Clear();
        Width = 0f;
        foreach (var paragraph in text.Split('\n'))
        {
            // A width of zero or less means no wrapping: only line breaks split the text.
            if (wrapWidth <= 0f)
            {
                AddLine(paragraph, font, size);
                continue;
            }

            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                // The length test keeps a word wider than wrapWidth whole on a line of its own,
                // with no empty line before it.
                if (current.Length > 0 && Measure(candidate, font, size) > wrapWidth)
                {
                    AddLine(current.ToString(), font, size);
                    current.Clear().Append(word);
                }
                else
                {
                    current.Clear().Append(candidate);
                }
            }

            // Adds what the loop still holds. An empty paragraph gives an empty line, so "a\n\nb"
            // makes three.
            AddLine(current.ToString(), font, size);
        }
    }

    private void AddLine(string line, Font font, int size)
    {
        float width = Measure(line, font, size);
        _lines.Add((Encode(line), width));
        Width = MathF.Max(Width, width);
    }

    private static float Measure(string text, Font font, int size)
    {
        var bytes = Encode(text);
        fixed (byte* p = bytes)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
        }
    }

    private static byte[] Encode(string text)
    {
        // The extra byte stays zero from the allocation and is the terminator raylib reads up to.
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>
    /// Shifts text inside its box by none, half or all of the free space: with 40 free across and
    /// 10 down, Top gives (20, 0) and BottomRight, the default arm, (40, 10).
    /// </summary>
    public static Vector2 Offset(Platform.TextAlignment alignment, float freeX, float freeY) => alignment switch
    {
        Platform.TextAlignment.TopLeft => new(0f, 0f),
        Platform.TextAlignment.Top => new(freeX * 0.5f, 0f),
        Platform.TextAlignment.TopRight => new(freeX, 0f),
        Platform.TextAlignment.Left => new(0f, freeY * 0.5f),
        Platform.TextAlignment.Center => new(freeX * 0.5f, freeY * 0.5f),
        Platform.TextAlignment.Right => new(freeX, freeY * 0.5f),
        Platform.TextAlignment.BottomLeft => new(0f, freeY),
        Platform.TextAlignment.Bottom => new(freeX * 0.5f, freeY),
        _ => new(freeX, freeY),
    };
}
