/*
 * Tests how anchored widgets are placed on screen as the window changes size. UiFixture supplies a
 * canvas designed for 1920 x 1080, and widgets get their ScreenRect when a frame is stepped, so a
 * test steps after each change and before it reads. The expected rectangles are worked out by hand
 * from anchor, pivot, offset and canvas scale, with y growing downwards.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.UI;

public class UiLayoutTests
{
    public static TheoryData<int, int> WindowSizes => new() { { 1920, 1080 }, { 1280, 720 }, { 2560, 1440 }, { 1024, 768 }, { 800, 600 }, { 3440, 1440 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Anchored_widgets_keep_their_place_at_every_window_size(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        // A 100 x 50 box 20 units in from the top-right corner; one in the middle; a bar along the bottom.
        var corner = UiFactory.Image(ui.Canvas, "Corner", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(100f, 50f), Color.White);
        var middle = UiFactory.Image(ui.Canvas, "Middle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 200f), Color.White);
        var bar = UiFactory.Image(ui.Canvas, "Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White);
        bar.UiRect!.AnchorMin = new Vector2(0f, 1f);
        bar.UiRect.AnchorMax = new Vector2(1f, 1f);
        bar.UiRect.Pivot = new Vector2(0.5f, 1f);
        // Across a stretched axis SizeDelta is added to the anchored span, so -40 leaves a margin
        // of 20 units at each side.
        bar.UiRect.SizeDelta = new Vector2(-40f, 60f);
        bar.UiRect.AnchoredPosition = new Vector2(0f, -10f);

        ui.Host.StepFrame();

        // The scale is the geometric mean of the width and height ratios: 1024 x 768 gives
        // sqrt(0.533 * 0.711), about 0.616.
        float k = MathF.Sqrt((width / 1920f) * (height / 1080f));
        Assert.Equal(k, ui.Canvas.GetComponent<UiCanvas>()!.CurrentScale, 4);
        AssertRect(new Rect(width - (120f * k), 20f * k, 100f * k, 50f * k), corner.ScreenRect);
        AssertRect(new Rect((width * 0.5f) - (150f * k), (height * 0.5f) - (100f * k), 300f * k, 200f * k), middle.ScreenRect);
        AssertRect(new Rect(20f * k, height - (70f * k), width - (40f * k), 60f * k), bar.ScreenRect);
    }

    [Fact]
    public void Resizing_the_window_lays_the_widgets_out_again()
    {
        using var ui = new UiFixture(1920, 1080);
        var corner = UiFactory.Image(ui.Canvas, "Corner", Vector2.One, Vector2.One, new Vector2(-10f), new Vector2(100f), Color.White);
        ui.Host.StepFrame();
        AssertRect(new Rect(1810f, 970f, 100f, 100f), corner.ScreenRect);

        ui.Screen.SetSize(960, 540);
        ui.Host.StepFrame();
        // At half size the scale is 0.5, so the 100-unit box is 50 px and its offset 5 px: 960 - 5
        // - 50 = 905.
        AssertRect(new Rect(905f, 485f, 50f, 50f), corner.ScreenRect);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_widget_to_that_screen_point_and_it_stays_anchored()
    {
        using var ui = new UiFixture(1280, 720);
        var bar = UiFactory.Image(ui.Canvas, "Health Bar", Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150f, 30f), Color.Red);
        ui.Host.StepFrame();

        // The way a bar follows a point of the world: its world position is the screen point, depth included.
        bar.SceneObject.Position = new Vector3(640f, 300f, 12f);
        ui.Host.StepFrame();
        Assert.Equal(new Vector2(640f, 300f), bar.UiRect!.ScreenPivot, new Vector2Comparer(0.01f));
        Assert.Equal(12f, bar.SceneObject.Position.Z, 3);
        float k = 1280f / 1920f;
        AssertRect(new Rect(640f - (75f * k), 300f - (30f * k), 150f * k, 30f * k), bar.ScreenRect);

        // Kept as an offset from its anchor (the top-left corner), in canvas units.
        ui.Screen.SetSize(1920, 1080);
        ui.Host.StepFrame();
        // At scale 2/3 the point (640, 300) was stored as (960, 450) canvas units, which at scale
        // 1 are pixels.
        Assert.Equal(new Vector2(960f, 450f), bar.UiRect.ScreenPivot, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_widget_placed_before_its_first_layout_keeps_that_place()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = new SceneObject("Hidden");
        panel.SetActive(false);
        var rect = panel.AddComponent<UiRect>();
        rect.SetAnchor(Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(10f));
        panel.AddComponent<UiImage>();
        ui.Engine.Scene.Add(panel, ui.Canvas);
        // Set while the panel is inactive and has had no layout; the first layout must turn it
        // into an offset, not reset it to the anchor.
        panel.Position = new Vector3(400f, 200f, 0f);
        panel.SetActive(true);
        ui.Host.StepFrame();
        Assert.Equal(new Vector2(400f, 200f), rect.ScreenPivot, new Vector2Comparer(0.01f));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Within a twentieth of a pixel.
        Assert.Equal(expected.X, actual.X, 0.05f);
        Assert.Equal(expected.Y, actual.Y, 0.05f);
        Assert.Equal(expected.Width, actual.Width, 0.05f);
        Assert.Equal(expected.Height, actual.Height, 0.05f);
    }
}

/// <summary>
/// Compares points by distance, so that layout rounding does not fail a test.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

    /// <summary>
    /// Points within tolerance count as equal and must share a hash, which a constant guarantees.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}
