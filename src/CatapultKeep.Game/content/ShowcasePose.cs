using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>What the battle showcase shows once it has played a few seconds (for the screenshots).</summary>
public enum ShowcasePose
{
    /// <summary>The level in play, seen from the game's own camera.</summary>
    Play,

    /// <summary>The level in play, the camera close over the front line.</summary>
    Fight,

    /// <summary>The upgrade shop over the level, before the start.</summary>
    Shop,

    /// <summary>The victory window over the battle.</summary>
    Complete,

    /// <summary>The defeat window over the battle.</summary>
    Fail,

    /// <summary>The pause menu over the battle.</summary>
    Pause,

    /// <summary>The settings panel over the pause menu.</summary>
    Settings,
}

/// <summary>
/// Brings the battle showcase into its pose after <see cref="AtFrame"/> frames of play: opens a
/// window or a menu, or keeps the camera over the front line, so every screenshot of the game
/// can be made from a seeded run with one command.
/// </summary>
internal sealed class ShowcasePoser : Component
{
    /// <summary>The frame at which a window or menu opens (four seconds into the battle).</summary>
    public const int AtFrame = 240;

    private readonly List<Unit> _units = [];
    private Vector3 _focus;
    private bool _hasFocus;
    private int _frame;

    public ShowcasePose Pose { get; set; }

    protected override void Update()
    {
        _frame++;
        if (Pose == ShowcasePose.Fight)
        {
            FollowFrontLine();
            return;
        }

        if (_frame != AtFrame)
        {
            return;
        }

        var level = Level.Instance;
        switch (Pose)
        {
            case ShowcasePose.Complete when level:
                level!.Complete();
                break;
            case ShowcasePose.Fail when level:
                level!.Fail();
                break;
            case ShowcasePose.Pause:
                GameSpeed.Instance!.TogglePause();
                break;
            case ShowcasePose.Settings:
                GameSpeed.Instance!.TogglePause();
                GameSpeed.Instance!.OpenSettings();
                break;
        }
    }

    /// <summary>Eases the camera toward a point above and behind the enemies nearest the castle.</summary>
    private void FollowFrontLine()
    {
        var level = Level.Instance;
        var camera = Camera.Main;
        if (!level || !camera)
        {
            return;
        }

        _units.Clear();
        level!.SceneObject.GetComponentsInChildren(_units);
        _units.RemoveAll(static u => u.isDie || !u.CompareTag(GameTags.Enemy));
        if (_units.Count == 0)
        {
            return;
        }

        // The front line: the middle of the enemies nearest the castle.
        _units.Sort(static (a, b) => a.SceneObject.Position.Z.CompareTo(b.SceneObject.Position.Z));
        var sum = Vector3.Zero;
        int count = Math.Min(8, _units.Count);
        for (int i = 0; i < count; i++)
        {
            sum += _units[i].SceneObject.Position;
        }

        var target = sum / count;
        _focus = _hasFocus ? Vector3.Lerp(_focus, target, 0.05f) : target;
        _hasFocus = true;
        camera!.SceneObject.Position = _focus + new Vector3(4f, 7f, -14f);
        camera.SceneObject.LookAt(_focus + new Vector3(0f, 0.8f, 2f));
    }
}
