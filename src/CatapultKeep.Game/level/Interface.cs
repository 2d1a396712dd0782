using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The screen controller: one show or hide per part of the HUD (level labels, tap-to-start prompt,
/// shop panel, joystick, projectile sign, health bar, progress bar and the two level-end windows).
/// </summary>
public sealed class Interface : Singleton<Interface>
{
    public WindowsPreset _windows;

    public UiText? _levelLabel;

    public UiText? _levelvictory;

    public SceneObject? joystick;

    public SceneObject? progressBar;

    public SceneObject? updater;

    public UiImage? signOfbullet;

    public SceneObject? hpBar;

    public SceneObject? tapToStart;

    public StatusOfGame GameStatus { get; set; } = StatusOfGame.Menu;

    /// <summary>A copy of the pair of level-end windows.</summary>
    public WindowsPreset Windows => _windows;

    protected override void OnCreate()
    {
        base.OnCreate();
        Engine.Time.TargetFrameRate = 60;
    }

    public void UpdateLevel()
    {
        string text = string.Format(CultureInfo.CurrentCulture, "LEVEL {0}", Saves.Level + 1);
        _levelLabel!.Text = text;
        _levelvictory!.Text = text;
    }

    public void EnableJoystick() => joystick!.SetActive(true);

    public void DisableJoystick() => joystick!.SetActive(false);

    public void EnableHpbar()
    {
        var main = MainPoint.Instance!;
        if (ScreenPlacement.ScreenPointOf(main.SceneObject.Position) is { } screenPoint)
        {
            ScreenPlacement.MoveTo(hpBar!, screenPoint);
        }

        hpBar!.SetActive(true);
    }

    public void DisableHpbar() => hpBar!.SetActive(false);

    public void TapToStartEnable() => tapToStart!.SetActive(true);

    public void DisableTapToStart() => tapToStart!.SetActive(false);

    public void EnableProgressBar() => progressBar!.SetActive(true);

    public void DisableProgressBar() => progressBar!.SetActive(false);

    public void EnableUpdater() => updater!.SetActive(true);

    /// <summary>Shows the sign of the next projectile, or the bomb's while the bomb is armed.</summary>
    public void EnableSign(int index)
    {
        signOfbullet!.SceneObject.SetActive(true);
        var map = Map.Instance!;
        var picture = map.isBomb ? map.BombSprite : map.bulletUnits[index].sign;
        signOfbullet.Picture = picture ?? throw new InvalidOperationException("The projectile has no sign picture.");
    }

    public void DisableSign() => signOfbullet!.SceneObject.SetActive(false);

    /// <summary>The player's start, bound to the tap-to-start prompt.</summary>
    public void OrderToStartGame()
    {
        if (Actions.HasLevelToStart)
        {
            Actions.RaiseLevelToStart();
        }

        DisableTapToStart();
        updater!.SetActive(false);
    }

    /// <summary>The pair of level-end windows.</summary>
    [SceneData]
    public struct WindowsPreset
    {
        public CompleteWindow? Complete;

        public CompleteWindow? Fail;
    }

    public enum StatusOfGame
    {
        Menu = 0,
        Game = 1,
        End = 2,
    }
}
