using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The bomb indicator: a UI image that gains a tenth each time it is shown, keeps its value in
/// the store while hidden, and when full empties, lights its effect and arms the bomb for the
/// launcher's next draw.
/// </summary>
public sealed class ImageBomb : Component
{
    /// <summary>The store key of the bomb's recharge.</summary>
    public const string StoreKey = "Bomb";

    private const float StepPerShowing = 0.1f;
    private const float RiseSeconds = 1f;

    /// <summary>Its fill is the bomb's recharge.</summary>
    public UiImage? _image;

    /// <summary>The effect shown from arming until the indicator is next hidden.</summary>
    public SceneObject? particles;

    // The rise's reads and writes, made once (on first showing, so each live indicator has its own).
    private Func<float>? _readFill;
    private Action<float>? _writeFill;
    private Action? _armWhenFull;

    /// <summary>The recharge: the image's fill amount, kept in 0..1.</summary>
    public float Progress
    {
        get => _image!.FillAmount;
        set => _image!.FillAmount = value;
    }

    protected override void OnEnable()
    {
        float target = GameServices.Store.GetFloat(StoreKey, 0f) + StepPerShowing;
        _readFill ??= () => _image!.FillAmount;
        _writeFill ??= value => _image!.FillAmount = value;
        _armWhenFull ??= ArmWhenFull;
        // It keeps running while the indicator is hidden, and ends with it when it is destroyed.
        Tween.Float(this, _readFill, _writeFill, target, RiseSeconds)
            .SetEase(Ease.Flash)
            .OnComplete(_armWhenFull);
    }

    protected override void OnDisable()
    {
        try
        {
            GameServices.Store.SetFloat(StoreKey, _image!.FillAmount);
        }
        catch (StoreWriteException)
        {
            // The recharge made since the last stored value is lost (the store has logged why); the game goes on.
        }

        if (Exists(particles))
        {
            particles.SetActive(false);
        }
    }

    private void ArmWhenFull()
    {
        var image = _image!;
        if (image.FillAmount < 1f)
        {
            return;
        }

        image.FillAmount = 0f;
        var map = Map.Instance;
        if (Exists(map))
        {
            map.isBomb = true;
        }

        if (Exists(particles))
        {
            particles.SetActive(true);
        }
    }
}
