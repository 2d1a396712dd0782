using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A unit that takes a hit shows it: its parts turn to a bright flash for a tenth of a second, then
/// back. Parts repainted meanwhile (the dead units' paint) keep their new paint. The part list is
/// gathered at the first hit and kept, so later hits allocate nothing; its room is made with the
/// copy, so the first hit allocates nothing either.
/// </summary>
public sealed class HitFlash : Component, ICloneAware
{
    private const float FlashSeconds = 0.1f;

    /// <summary>The flash's paint: near white, lit from within.</summary>
    public Material? flash;

    private readonly List<MeshRenderer> _parts = [];
    private readonly List<Material?> _paint = [];
    private float _left;

    public bool IsFlashing => _left > 0f;

    /// <summary>Starts the flash, or lengthens one under way.</summary>
    public void Play()
    {
        if (flash is null)
        {
            return;
        }

        if (_left <= 0f)
        {
            _parts.Clear();
            SceneObject.GetComponentsInChildren(_parts);
            _paint.Clear();
            foreach (var part in _parts)
            {
                _paint.Add(part.SharedMaterial);
                part.SharedMaterial = flash;
            }
        }

        _left = FlashSeconds;
    }

    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap)
    {
        _parts.Clear();
        SceneObject.GetComponentsInChildren(_parts, includeInactive: true);
        _paint.EnsureCapacity(_parts.Count);
        _parts.Clear();
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            Restore();
        }
    }

    protected override void OnDisable()
    {
        if (_left > 0f)
        {
            Restore();
        }
    }

    private void Restore()
    {
        _left = 0f;
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (Exists(part) && part.SharedMaterial == flash)
            {
                part.SharedMaterial = _paint[i];
            }
        }
    }
}
