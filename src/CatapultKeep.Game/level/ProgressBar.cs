using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The bar that shows the main point's health every frame, and the share of enemies killed right after each kill.</summary>
public sealed class ProgressBar : Singleton<ProgressBar>
{
    public UiImage? _image;

    /// <summary>The bar's value; writing 0 or less switches the bar off.</summary>
    public float Progress
    {
        get => _image!.FillAmount;
        set
        {
            _image!.FillAmount = value;
            if (!(_image.FillAmount > 0f))
            {
                SceneObject.SetActive(false);
            }
        }
    }

    protected override void OnDisable() => Progress = 1f;

    protected override void Update()
    {
        var main = MainPoint.Instance;
        if (!Exists(main) || !main.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Progress = (float)main.currentHealth / main.health;
    }
}
