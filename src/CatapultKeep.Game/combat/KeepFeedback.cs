using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Shows the keep's state on the castle itself: at two-thirds of its health merlons lie broken on
/// the wall-walk and the stone is scorched, at one-third fires burn on the gatehouse and a tower.
/// A blow to the keep gives the camera a short shake, unless the player switched it off. Reads
/// the main point only; it changes nothing of the fight.
/// </summary>
public sealed class KeepFeedback : Component
{
    private const float ShakeSeconds = 0.28f;
    private const float ShakeMetres = 0.22f;

    public MainPoint? mainPoint;

    /// <summary>Whole merlons, hidden once the keep is down to two-thirds.</summary>
    public List<SceneObject> whole = [];

    /// <summary>Shown at two-thirds: the merlons' rubble and the scorch marks.</summary>
    public SceneObject? battered;

    /// <summary>Shown at one-third: the fires.</summary>
    public SceneObject? burning;

    private int _lastHealth = int.MinValue;
    private float _shakeLeft;
    private Vector3 _cameraRest;
    private Camera? _shaken;

    /// <summary>0 whole, 1 battered (at most two-thirds left), 2 burning (at most one-third left).</summary>
    public int Stage { get; private set; }

    /// <summary>The stage for <paramref name="health"/> of <paramref name="full"/>.</summary>
    public static int StageFor(int health, int full) =>
        full <= 0 ? 0 : health * 3 <= full ? 2 : health * 3 <= full * 2 ? 1 : 0;

    protected override void Update()
    {
        if (!Exists(mainPoint))
        {
            return;
        }

        int health = mainPoint.currentHealth;
        if (_lastHealth != int.MinValue && health < _lastHealth)
        {
            Shake();
        }

        _lastHealth = health;
        int stage = StageFor(health, mainPoint.health);
        if (stage != Stage)
        {
            Show(stage);
        }

        Settle();
    }

    protected override void OnDisable() => StopShake();

    private void Show(int stage)
    {
        Stage = stage;
        foreach (var merlon in whole)
        {
            if (Exists(merlon))
            {
                merlon.SetActive(stage == 0);
            }
        }

        if (Exists(battered))
        {
            battered.SetActive(stage >= 1);
        }

        if (Exists(burning))
        {
            burning.SetActive(stage >= 2);
        }
    }

    private void Shake()
    {
        if (!GameServices.Settings.Values.Play.CameraShake)
        {
            return;
        }

        var camera = Camera.Main;
        if (!Exists(camera))
        {
            return;
        }

        if (_shakeLeft <= 0f || _shaken != camera)
        {
            _cameraRest = camera.SceneObject.Position;
        }

        _shaken = camera;
        _shakeLeft = ShakeSeconds;
    }

    /// <summary>Moves the camera round its rest by a fading wobble of its own clock (never the game's random numbers).</summary>
    private void Settle()
    {
        if (_shakeLeft <= 0f || !Exists(_shaken))
        {
            return;
        }

        _shakeLeft -= Time.DeltaTime;
        if (_shakeLeft <= 0f)
        {
            StopShake();
            return;
        }

        float fade = _shakeLeft / ShakeSeconds;
        float t = _shakeLeft * 60f;
        var wobble = new Vector3(MathF.Sin(t * 1.9f), MathF.Sin(t * 2.7f) * 0.6f, MathF.Sin(t * 1.3f) * 0.4f);
        _shaken.SceneObject.Position = _cameraRest + (wobble * (ShakeMetres * fade));
    }

    private void StopShake()
    {
        if (Exists(_shaken))
        {
            _shaken.SceneObject.Position = _cameraRest;
        }

        _shakeLeft = 0f;
        _shaken = null;
    }
}
