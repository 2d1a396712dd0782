/*
 * Checks which widget a ray cast reports at a canvas point, with the scene built afresh by Build
 * for each test or data row. Front is a child of Back and lies wholly inside it, so a point in
 * Front has two candidates and taking Front out of play exposes Back. Each test holds the fixture
 * in a using variable, which disposes it even when an assertion fails.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.UI;

public class UiRaycastTests
{
    /// <summary>A back panel at (100..500, 100..500) px and a front square at (300..400, 300..400) px on a 1:1 canvas.</summary>
    private static (UiFixture Ui, UiImage Back, UiImage Front) Build()
    {
        var ui = new UiFixture();
        var back = UiFactory.Image(ui.Canvas, "Back", Vector2.Zero, Vector2.Zero, new Vector2(100f), new Vector2(400f), Color.Gray);
        // The offset counts from the parent: 100 + 200 puts the near edges at 300, and the size of
        // 100 puts the far ones at 400.
        var front = UiFactory.Image(back.SceneObject, "Front", Vector2.Zero, Vector2.Zero, new Vector2(200f), new Vector2(100f), Color.Red);
        return (ui, back, front);
    }

    [Theory]
    [InlineData(350f, 350f, "Front")]
    [InlineData(150f, 150f, "Back")]
    [InlineData(499f, 499f, "Back")]
    [InlineData(50f, 50f, null)]
    [InlineData(600f, 350f, null)]
    public void Ray_cast_hits_the_top_most_widget_under_the_point(float x, float y, string? expected)
    {
        var (ui, _, _) = Build();
        using var _ui = ui;
        var hit = UiRaycaster.Raycast(ui.Engine, new Vector2(x, y));
        Assert.Equal(expected, hit is null ? null : hit.SceneObject.Name);
    }

    [Fact]
    public void Later_siblings_and_later_canvases_are_on_top()
    {
        var (ui, back, _) = Build();
        using var _ui = ui;
        var sibling = UiFactory.Image(ui.Canvas, "Sibling", Vector2.Zero, Vector2.Zero, new Vector2(120f), new Vector2(50f), Color.Blue);
        // Sibling spans 120 to 170, so (130, 130) lies in it and in Back but outside Front.
        Assert.Same(sibling, UiRaycaster.Raycast(ui.Engine, new Vector2(130f, 130f)));

        var overlay = UiFactory.Canvas(ui.Engine.Scene, "Overlay", sortOrder: 1).SceneObject;
        var popup = UiFactory.Image(overlay, "Popup", Vector2.Zero, Vector2.Zero, new Vector2(0f), new Vector2(1000f), Color.White);
        Assert.Same(popup, UiRaycaster.Raycast(ui.Engine, new Vector2(350f, 350f)));

        var all = new List<UiGraphic>();
        UiRaycaster.RaycastAll(ui.Engine, new Vector2(130f, 130f), all);
        // The order is topmost first; Front is missing because 130 falls short of its edge at 300.
        Assert.Equal(["Popup", "Sibling", "Back"], all.Select(g => g.SceneObject.Name));
        Assert.Same(back, all[^1]);
    }

    [Fact]
    public void Hidden_and_non_target_widgets_let_the_ray_through()
    {
        var (ui, back, front) = Build();
        using var _ui = ui;
        var point = new Vector2(350f, 350f);

        front.RaycastTarget = false;
        Assert.Same(back, UiRaycaster.Raycast(ui.Engine, point));

        front.RaycastTarget = true;
        front.SceneObject.SetActive(false);
        Assert.Same(back, UiRaycaster.Raycast(ui.Engine, point));

        back.Enabled = false;
        Assert.Null(UiRaycaster.Raycast(ui.Engine, point));

        back.SceneObject.SetActive(false);
        // Front is active itself again, yet its inactive parent must still keep it from being hit.
        front.SceneObject.SetActive(true);
        Assert.Null(UiRaycaster.Raycast(ui.Engine, point));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_primary_pointer()
    {
        var (ui, _, _) = Build();
        using var _ui = ui;
        ui.Pointer.MoveTo(new Vector2(350f, 350f));
        ui.Host.StepFrame();
        Assert.True(UiRaycaster.IsPointerOverUi(ui.Engine));

        // This point is beyond Back's far edge at 500; a frame runs after the move, before the
        // query.
        ui.Pointer.MoveTo(new Vector2(900f, 900f));
        ui.Host.StepFrame();
        Assert.False(UiRaycaster.IsPointerOverUi(ui.Engine));
    }
}
