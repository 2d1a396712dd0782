/*
 * Paints the UI's draw list on top of the finished world, one widget after another, so later
 * entries cover earlier ones. Draw sends images to DrawImage, which picks a plain, cropped or
 * pie-shaped path, and labels to DrawText, which reuses a cached line layout while its inputs stay
 * the same. Textures, fonts and layouts are kept between frames, and a frame counter decides when
 * Sweep drops the stale ones. Culling is off only while the HUD is drawn, with the batch flushed
 * on both sides of that change.
 */
using System.Numerics;
using CatapultKeep.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace CatapultKeep.Desktop;

/// <summary>
/// Draws the laid-out widgets over the world in the UI's draw order: images (plain, rounded,
/// pictured, and filled horizontally, vertically or as a pie), labels with the shipped font at
/// their exact pixel size, and an outline on the button that has the keyboard focus.
/// </summary>
internal sealed unsafe class HudRenderer : IDisposable
{
    private const int Triangles = 0x0004;
    private const int RadialSteps = 96;

    private readonly TextureCache _textures = new();
    private readonly FontCache _fonts;
    /// <summary>
    /// One layout per label object, by identity; an entry stays until Sweep finds its label dead.
    /// </summary>
    private readonly Dictionary<UiText, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> _sweep = [];
    private long _frame;

    public HudRenderer(string fontDirectory)
    {
        _fonts = new FontCache(fontDirectory);
    }

    public void Draw(UiSystem ui)
    {
        _frame++;
        // Pie fills are drawn as fans whose winding depends on the direction; drop culling for the HUD.
        Rlgl.DrawRenderBatchActive();
        // Rlgl queues vertices and applies such state when the batch is drawn, so the world's
        // pending triangles had to be flushed before this line. The same holds for the HUD's
        // before culling is restored below.
        Rlgl.DisableBackfaceCulling();
        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case UiImage image:
                    DrawImage(image);
                    break;
                case UiText text:
                    DrawText(text);
                    break;
            }
        }

        var focused = ui.FocusedButton;
        if (SceneEntity.Exists(focused) && focused.TargetGraphic is { } target)
        {
            // The frame is 3 pixels larger on each side and its line is 3 thick, drawn inward, so
            // it surrounds the button without covering it: a 100 x 40 button at (10, 10) gets a
            // 106 x 46 frame at (7, 7).
            var r = target.ScreenRect;
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X - 3, r.Y - 3, r.Width + 6, r.Height + 6), 3f, new RColor(255, 230, 120, 230));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Once in 600 draws, about every ten seconds at 60 frames a second, because the sweep
        // walks all cached layouts.
        if (_frame % 600 == 0)
        {
            Sweep();
        }
    }

    private void DrawImage(UiImage image)
    {
        var rect = image.ScreenRect;
        var color = WorldRenderer.ToRaylib(image.DrawColor);
        // Besides skipping invisible images, this keeps zero sizes away from the divisions in
        // FitAspect, DrawPlain and PieVertex.
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }

        // FillAmount counts only when a fill method is set; an unfilled image is drawn whole
        // whatever its amount.
        float fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        var picture = image.ActivePicture;
        if (picture is null)
        {
            DrawPlain(image, rect, fill, color);
            return;
        }

        var texture = _textures.Get(picture, _frame);
        if (image.PreserveAspect)
        {
            // Fitted before any fill, so the fraction applies to the visible picture and not to
            // the empty margins beside it.
            rect = FitAspect(rect, (float)picture.Width / picture.Height);
        }

        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        switch (image.FillMethod)
        {
            case FillMethod.Radial360:
                DrawPie(rect, fill, image.FillClockwise, texture.Id, source, new Vector2(texture.Width, texture.Height), color);
                return;
            case FillMethod.Horizontal or FillMethod.Vertical:
                (rect, source) = CropLinear(image, rect, source, fill);
                break;
        }

        Raylib.DrawTexturePro(texture, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, color);
    }

    private void DrawPlain(UiImage image, Rect rect, float fill, RColor color)
    {
        if (image.FillMethod == FillMethod.Radial360)
        {
            // The default texture is a single white pixel, so the pie shows the plain vertex
            // colour.
            DrawPie(rect, fill, image.FillClockwise, Rlgl.GetTextureIdDefault(), new Rectangle(0, 0, 1, 1), Vector2.One, color);
            return;
        }

        if (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            (rect, _) = CropLinear(image, rect, new Rectangle(0, 0, 1, 1), fill);
        }

        float radius = image.CornerRadius * (SceneEntity.Exists(image.UiRect) ? image.UiRect.ScreenScale.X : 1f);
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (radius > 0.5f)
        {
            // Raylib takes roundness as a share of half the shorter side, hence the factor 2:
            // radius 8 on 100 x 40 gives 16 / 40 = 0.4. A bar cropped to 10 wide would give 1.6
            // and is capped at 1. The 8 passed below is the segment count per corner.
            float roundness = Math.Min(1f, 2f * radius / MathF.Min(rect.Width, rect.Height));
            Raylib.DrawRectangleRounded(r, roundness, 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(r, color);
        }
    }

    /// <summary>
    /// Cuts the target and the source by the same fraction, so a picture is revealed bit by bit
    /// instead of squeezed. A horizontal fill of 0.25 on a rectangle 200 wide at x = 100 covers 100
    /// to 150, or 250 to 300 when filled from the end.
    /// </summary>
    private static (Rect Rect, Rectangle Source) CropLinear(UiImage image, Rect rect, Rectangle source, float fill)
    {
        if (image.FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * fill;
            float sw = source.Width * fill;
            return image.FillFromEnd
                ? (new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rectangle(source.X + source.Width - sw, source.Y, sw, source.Height))
                : (new Rect(rect.X, rect.Y, w, rect.Height), new Rectangle(source.X, source.Y, sw, source.Height));
        }

        // Vertical fills rise from the bottom (or hang from the top when filled from the end).
        float h = rect.Height * fill;
        // Screen y grows downward, so YMax is the bottom edge. With y from 0 to 100 and a fill of
        // 0.3, the bar covers 70 to 100, or 0 to 30 from the end.
        float sh = source.Height * fill;
        return image.FillFromEnd
            ? (new Rect(rect.X, rect.Y, rect.Width, h), new Rectangle(source.X, source.Y, source.Width, sh))
            : (new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rectangle(source.X, source.Y + source.Height - sh, source.Width, sh));
    }

    /// <summary>A pie slice of the rectangle from the top, clockwise or not, as a fan of triangles.</summary>
    private static void DrawPie(Rect rect, float fill, bool clockwise, uint textureId, Rectangle source, Vector2 textureSize, RColor color)
    {
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        // Steps scale with the slice, which keeps the angle per step nearly constant: a fill of
        // 0.25 takes 24 triangles, and a tiny fill still takes 2.
        int steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * fill));
        // With y pointing down, a growing angle turns clockwise on screen, and -π/2 is the top,
        // where the slice starts.
        float sweep = fill * 2f * MathF.PI * (clockwise ? 1f : -1f);
        // Begin resets the batch's texture when the draw mode changes, so the texture goes after it.
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = EdgePoint(center, half, -MathF.PI / 2f);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(center, half, (-MathF.PI / 2f) + (sweep * i / steps));
            // Each triangle joins the centre to two neighbouring edge points. Reusing the last
            // point as the next start leaves no gap between them.
            PieVertex(center, rect, source, textureSize);
            PieVertex(previous, rect, source, textureSize);
            PieVertex(next, rect, source, textureSize);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Casts a ray from the centre and returns where it leaves the rectangle. With half sizes (50,
    /// 20) at 45 degrees, the side is about 70.7 away and the bottom 28.3; the smaller wins, giving
    /// an offset of (20, 20). A ray almost parallel to a side gets a huge distance for it instead
    /// of a division by zero.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 center, Vector2 half, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return center + (d * MathF.Min(tx, ty));
    }

    private static void PieVertex(Vector2 p, Rect rect, Rectangle source, Vector2 textureSize)
    {
        // The point's fraction across the rectangle is carried over to the source area, then
        // divided by the texture size to reach the 0 to 1 range. The coordinate must be set before
        // Vertex2f, which stores the current one with the vertex.
        float u = (source.X + ((p.X - rect.X) / rect.Width * source.Width)) / textureSize.X;
        float v = (source.Y + ((p.Y - rect.Y) / rect.Height * source.Height)) / textureSize.Y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        float w = rect.Width;
        float h = rect.Height;
        // A rectangle wider than the picture limits the height, otherwise the width limits. A
        // square picture in 200 x 100 becomes 100 x 100, moved 50 to the right to stay centred.
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
    }

    private void DrawText(UiText text)
    {
        if (string.IsNullOrEmpty(text.Text))
        {
            return;
        }

        var rect = text.ScreenRect;
        var scale = SceneEntity.Exists(text.UiRect) ? text.UiRect.ScreenScale.Y : 1f;
        // The returned size is rounded and clamped, and everything below uses it instead of the
        // requested one, so glyphs are drawn at the size they were rasterised at.
        var (font, size) = _fonts.Get(text.Bold, text.FontSize * scale);
        float wrap = text.WrapText ? rect.Width : 0f;
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }

        // Lines are rebuilt only when the text, size, weight or wrap width changes. Colour, shadow
        // and alignment are applied on every draw and need no rebuild.
        if (!layout.Matches(text.Text, size, text.Bold, wrap))
        {
            layout.Build(text.Text, font, size, text.Bold, wrap);
        }

        var lines = layout.Lines;
        float lineHeight = size * 1.15f;
        float blockHeight = lineHeight * lines.Count;
        var color = WorldRenderer.ToRaylib(text.DrawColor);
        var shadow = text.ShadowColor;
        // The shadow's alpha is multiplied by the text's, so both fade out together.
        var shadowColor = WorldRenderer.ToRaylib(shadow.WithAlpha(shadow.A * text.DrawColor.A));
        float shadowOffset = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < lines.Count; i++)
        {
            var (utf8, width) = lines[i];
            // Offset is given the space left over: per line across, but for the whole block down,
            // so each line is aligned by its own width while the block moves as one.
            var offset = TextLayout.Offset(text.Alignment, rect.Width - width, rect.Height - blockHeight);
            // Whole pixels keep the glyphs sharp, since the font textures are filtered bilinearly
            // and would blur at fractional positions.
            var position = new Vector2(MathF.Round(rect.X + offset.X), MathF.Round(rect.Y + offset.Y + (i * lineHeight)));
            // DrawTextEx reads up to a zero byte, so the bytes of each line have to end with one.
            // The shadow goes first so that the text covers it.
            fixed (byte* p = utf8)
            {
                if (text.Shadow && shadowColor.A > 0)
                {
                    Raylib.DrawTextEx(font, (sbyte*)p, position + new Vector2(shadowOffset), size, 0f, shadowColor);
                }

                Raylib.DrawTextEx(font, (sbyte*)p, position, size, 0f, color);
            }
        }
    }

    private void Sweep()
    {
        _textures.Sweep(_frame);
        _sweep.Clear();
        // The dictionary's own references would keep destroyed labels in memory; dead ones are
        // collected first and removed after the enumeration.
        foreach (var text in _layouts.Keys)
        {
            if (!text.IsAlive)
            {
                _sweep.Add(text);
            }
        }

        foreach (var text in _sweep)
        {
            _layouts.Remove(text);
        }
    }

    /// <summary>
    /// The font cache unloads through raylib, so this has to run while the window is still open.
    /// </summary>
    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }
}
