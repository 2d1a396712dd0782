/*
 * Follows the main point on the screen each frame and fills the image by its share of health left.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The main point's health bar, hanging over it on the screen.</summary>
public sealed class Hpbar : Component
{
    public UiImage? _image;

    public float Progress
    {
        get => _image!.FillAmount;
        set => _image!.FillAmount = value;
    }

    /// <summary>
    /// Leaves the bar full for its next showing, until Update sets the fill again.
    /// </summary>
    protected override void OnDisable() => _image!.FillAmount = 1f;

    protected override void Update()
    {
        var main = MainPoint.Instance;
        if (!Exists(main) || !main.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Without a screen point the bar stays where it was, but its fill still updates.
        if (ScreenPlacement.ScreenPointOf(main.SceneObject.Position) is { } screenPoint)
        {
            ScreenPlacement.MoveTo(SceneObject, screenPoint);
        }

        // The cast forces a fractional division: 30 of 120 gives 0.25.
        _image!.FillAmount = (float)main.currentHealth / main.health;
    }
}
