using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Shown instead of an empty field when a level cannot be loaded (its file is missing or
/// damaged): what went wrong, and a way on: try again, skip to the next level, or quit.
/// </summary>
public sealed class LevelErrorWindow : Singleton<LevelErrorWindow>
{
    public SceneObject? window;

    public UiText? message;

    public bool IsShown => Exists(window) && window.ActiveSelf;

    public void Show(string text)
    {
        message!.Text = text;
        window!.SetActive(true);
    }

    public void Hide() => window!.SetActive(false);

    /// <summary>Bound to the Retry button.</summary>
    public void Retry()
    {
        Hide();
        Map.Instance!.LoadLevel();
    }

    /// <summary>Bound to the Next button.</summary>
    public void Skip()
    {
        Hide();
        Map.Instance!.Next();
    }

    /// <summary>Bound to the Quit button.</summary>
    public void Quit() => Engine.RequestQuit();
}
