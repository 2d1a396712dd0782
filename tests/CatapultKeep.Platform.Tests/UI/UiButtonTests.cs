/*
 * Tests how a UiButton turns taps, keys and direct Click calls into OnClick calls. OnClick holds
 * two kinds of listener, persistent ones bound to a component's method by name and run-time ones
 * added as delegates, and the tests pin down how they differ in clearing, order and cloning.
 * Clicks come either straight from Click or through UiFixture, whose scripted input takes effect
 * when a frame is stepped.
 */
using System.Numerics;

namespace CatapultKeep.Platform.Tests.UI;

public class UiButtonTests
{
    /// <summary>Counts calls made by scene binding.</summary>
    private sealed class Counter : Component
    {
        public int Clicks;

        public List<string> Log { get; } = [];

        /// <summary>
        /// Bound by its name as a persistent listener. It writes to the same Log that run-time
        /// listeners use, which makes the order of calls visible.
        /// </summary>
        public void OnButtonClick()
        {
            Clicks++;
            Log.Add("scene");
        }
    }

    [Fact]
    public void Scene_bound_listeners_survive_remove_all_listeners()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Canvas, "Buy", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f), Color.White);
        var counter = button.SceneObject.AddComponent<Counter>();
        button.OnClick.AddPersistentListener(counter, nameof(Counter.OnButtonClick));
        int runtime = 0;
        button.OnClick.AddListener(() => runtime++);

        // Clears the run-time list only, so the click below still reaches the counter and the two
        // listener counts end at 1 and 0.
        button.OnClick.RemoveAllListeners();
        Assert.True(button.Click());

        Assert.Equal(1, counter.Clicks);
        Assert.Equal(0, runtime);
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_click_runs_scene_calls_first_and_keeps_the_listeners_it_started_with()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Canvas, "Buy", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f), Color.White);
        var counter = button.SceneObject.AddComponent<Counter>();
        button.OnClick.AddPersistentListener(counter, nameof(Counter.OnButtonClick));
        // The first action rebinds the button mid-click, the way a shop turns its page.
        button.OnClick.AddListener(() =>
        {
            counter.Log.Add("first");
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => counter.Log.Add("next page"));
        });
        button.OnClick.AddListener(() => counter.Log.Add("second"));

        button.Click();
        // The click works through the listeners present when it began: "second" runs although it
        // was just removed, and "next page" waits for the next click.
        Assert.Equal(["scene", "first", "second"], counter.Log);
        button.Click();
        Assert.Equal(["scene", "first", "second", "scene", "next page"], counter.Log);
    }

    [Fact]
    public void A_cloned_button_calls_its_own_copy_and_carries_no_run_time_listeners()
    {
        using var ui = new UiFixture();
        var template = new SceneObject("Offer");
        template.AddComponent<UiRect>();
        template.AddComponent<UiImage>();
        var templateButton = template.AddComponent<UiButton>();
        var templateCounter = template.AddComponent<Counter>();
        templateButton.OnClick.AddPersistentListener(templateCounter, nameof(Counter.OnButtonClick));
        int runtime = 0;
        templateButton.OnClick.AddListener(() => runtime++);

        // The binding must be redirected from the template's Counter to the one on the copy.
        // Without that, a click on the copy would count on the template.
        var copy = ui.Engine.Scene.Instantiate(template, ui.Canvas);
        copy.GetComponent<UiButton>()!.Click();

        Assert.Equal(1, copy.GetComponent<Counter>()!.Clicks);
        Assert.Equal(0, templateCounter.Clicks);
        Assert.Equal(0, runtime);
        Assert.Equal(1, templateButton.OnClick.ListenerCount);
    }

    [Fact]
    public void A_tap_clicks_an_interactable_button_and_a_greyed_one_stays_silent()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Canvas, "Next", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f), Color.White);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The middle of the 1920 x 1080 screen, where the anchors and pivot of 0.5 centre the
        // button.
        var centre = new Vector2(960f, 540f);

        ui.Tap(centre);
        Assert.Equal(1, clicks);

        // Pressed on the button, released elsewhere: no click.
        ui.Pointer.Press(centre);
        ui.Host.StepFrame();
        ui.Pointer.MoveTo(new Vector2(10f, 10f));
        ui.Pointer.Release();
        ui.Host.StepFrame();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Tap(centre);
        Assert.Equal(1, clicks);
        // The tint is checked after one more frame, once the button has had a step in which to
        // show its disabled state.
        ui.Host.StepFrame();
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void Space_at_the_pointer_and_enter_on_the_focused_button_click_without_a_mouse_button()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Canvas, "Start", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f), Color.White);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Pointer.MoveTo(new Vector2(960f, 540f));
        ui.Pointer.SetKey(Key.Space, true);
        ui.Host.StepFrame();
        ui.Pointer.SetKey(Key.Space, false);
        ui.Host.StepFrame();
        Assert.Equal(1, clicks);

        // Moving off the button rules out a second click at the pointer, so the next one can only
        // come from focus. Tab gives focus to the canvas's one button, and Enter then clicks it.
        ui.Pointer.MoveTo(new Vector2(10f, 10f));
        ui.Pointer.SetKey(Key.Tab, true);
        ui.Host.StepFrame();
        ui.Pointer.SetKey(Key.Tab, false);
        ui.Pointer.SetKey(Key.Enter, true);
        ui.Host.StepFrame();
        Assert.Same(button, ui.Ui.FocusedButton);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_one_still_runs()
    {
        using var ui = new UiFixture();
        var button = UiFactory.Button(ui.Canvas, "Buy", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f), Color.White);
        bool second = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        button.OnClick.AddListener(() => second = true);
        // The exception does not escape from Click: it is added to the engine's count and the
        // remaining listeners carry on.
        button.Click();
        Assert.True(second);
        Assert.Equal(1, ui.Engine.ExceptionCount);
    }

    [Fact]
    public void A_scene_binding_to_a_missing_method_is_refused()
    {
        var o = new SceneObject("Button");
        var button = o.AddComponent<UiButton>();
        // The name is checked when the binding is made, not at the first click, so no engine or
        // scene is needed here.
        Assert.Throws<ArgumentException>(() => button.OnClick.AddPersistentListener(button, "NoSuchMethod"));
    }
}
