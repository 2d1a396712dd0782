using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The charge indicator: a UI image whose fill is the launcher's charge (full means ready). An
/// early release flashes it: the early colour and a quick pulse in size, until the charge completes.
/// </summary>
public sealed class IndicatorBullet : Singleton<IndicatorBullet>
{
    public UiImage? _image;

    public Color defaultColor;

    public Color earlyColor;

    /// <summary>The charge: the image's fill amount, kept in 0..1.</summary>
    public float Progress
    {
        get => _image!.FillAmount;
        set => _image!.FillAmount = value;
    }

    // The pulse's way back, made once: a player taps early again and again.
    private Action _shrinkBack = null!;

    protected override void Start()
    {
        defaultColor = _image!.Color;
        _image = GetComponent<UiImage>();
        if (!ReferenceEquals(_shrinkBack?.Target, this))
        {
            _shrinkBack = () => Tween.Scale(SceneObject, 1f, 0.1f);
        }
    }

    /// <summary>Back to the normal colour: the launcher is ready.</summary>
    public void StandartColor() => _image!.Color = defaultColor;

    /// <summary>The flash of an early release: the early colour, then a pulse up to 1.5 and back to 1 in 0.1 s each.</summary>
    public void EarlyColor()
    {
        _image!.Color = earlyColor;
        Tween.Scale(SceneObject, 1.5f, 0.1f).OnComplete(_shrinkBack);
    }
}
