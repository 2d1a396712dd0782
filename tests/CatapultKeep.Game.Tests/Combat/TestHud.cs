/*
 * Builds a tree of scene objects whose root carries an Interface with its widget fields filled, so
 * that level code under test has something to write to. Build asks Widget for one named child
 * after another and stores either the child or a component added to it. The root is returned
 * without being placed in a scene here.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Combat;

/// <summary>The bare widgets a level talks to (labels, bars, indicator, coins, the two end windows), without any layout.</summary>
internal static class TestHud
{
    public static SceneObject Build()
    {
        var root = new SceneObject("Test HUD");
        var ui = root.AddComponent<Interface>();
        ui._levelLabel = Widget(root, "Level").AddComponent<UiText>();
        ui._levelvictory = Widget(root, "Victory").AddComponent<UiText>();
        ui.joystick = Widget(root, "Joystick");
        ui.updater = Widget(root, "Updater");
        ui.hpBar = Widget(root, "Hp Bar");
        ui.tapToStart = Widget(root, "Tap To Start");
        ui.signOfbullet = Widget(root, "Sign").AddComponent<UiImage>();

        var progress = Widget(root, "Progress Bar");
        // C# evaluates the left side first, so ProgressBar is added before its image exists and
        // receives it right after.
        progress.AddComponent<ProgressBar>()._image = progress.AddComponent<UiImage>();
        ui.progressBar = progress;

        var charge = Widget(root, "Charge");
        charge.AddComponent<IndicatorBullet>()._image = charge.AddComponent<UiImage>();

        var coins = Widget(root, "Coins");
        coins.AddComponent<Coins>().coins = coins.AddComponent<UiText>();

        ui._windows = new Interface.WindowsPreset
        {
            Complete = Widget(root, "Complete").AddComponent<CompleteWindow>(),
            Fail = Widget(root, "Fail").AddComponent<CompleteWindow>(),
        };
        return root;
    }

    private static SceneObject Widget(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiRect>();
        // The parent comes last, and the widget keeps its local pose under it.
        o.SetParent(parent, keepWorldPose: false);
        return o;
    }
}
