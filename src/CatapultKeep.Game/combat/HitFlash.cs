using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// A unit that takes a hit shows it: its parts turn to a bright flash for a tenth of a second, then
/// back. Parts repainted meanwhile (the dead units' paint) keep their new paint. The parts are
/// gathered at the start of a flash, arrows stuck in the unit among them, into lists lent for the
/// flash from a shared stock (<see cref="Reserve"/>): a unit made to last can carry dozens of
/// arrows, and lists of its own would grow with every new high of them, while only the few units
/// flashing at once need lists at all.
/// </summary>
public sealed class HitFlash : Component, ICloneAware
{
    private const float FlashSeconds = 0.1f;

    /// <summary>
    /// Room for parts each lent list is made with: a figure's fifteen or so parts and the arrows
    /// stuck in it (a unit made to last in the stress battle carried up to 82 at once).
    /// </summary>
    public const int PartsRoom = 128;

    // The lists of the flashes under way on this thread come from here and go back when they end.
    [ThreadStatic]
    private static Stack<FlashParts>? t_spare;

    /// <summary>The flash's paint: near white, lit from within.</summary>
    public Material? flash;

    private FlashParts? _lent;
    private float _left;

    public bool IsFlashing => _left > 0f;

    /// <summary>
    /// Makes sure <paramref name="flashes"/> flashes can run at once on this thread with
    /// <see cref="PartsRoom"/> parts each without allocating (2 KB a flash).
    /// </summary>
    public static void Reserve(int flashes)
    {
        var spare = t_spare ??= new Stack<FlashParts>();
        spare.EnsureCapacity(flashes);
        while (spare.Count < flashes)
        {
            spare.Push(new FlashParts());
        }
    }

    /// <summary>Starts the flash, or lengthens one under way.</summary>
    public void Play()
    {
        if (flash is null)
        {
            return;
        }

        if (_left <= 0f)
        {
            var lent = _lent ??= Borrow();
            lent.Parts.Clear();
            SceneObject.GetComponentsInChildren(lent.Parts);
            lent.Paint.Clear();
            foreach (var part in lent.Parts)
            {
                lent.Paint.Add(part.SharedMaterial);
                part.SharedMaterial = flash;
            }
        }

        _left = FlashSeconds;
    }

    // A copy of a unit in mid-flash must not share the lists lent to the original.
    void ICloneAware.OnCloned(Component source, Func<SceneEntity, SceneEntity> remap) => _lent = null;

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
        var lent = _lent;
        if (lent is null)
        {
            return;
        }

        for (int i = 0; i < lent.Parts.Count; i++)
        {
            var part = lent.Parts[i];
            if (Exists(part) && part.SharedMaterial == flash)
            {
                part.SharedMaterial = lent.Paint[i];
            }
        }

        // Given back empty, so that a spare holds on to no finished level's objects.
        lent.Parts.Clear();
        lent.Paint.Clear();
        _lent = null;
        (t_spare ??= new Stack<FlashParts>()).Push(lent);
    }

    private static FlashParts Borrow() => t_spare is { Count: > 0 } spare ? spare.Pop() : new FlashParts();

    private sealed class FlashParts
    {
        public readonly List<MeshRenderer> Parts = new(PartsRoom);
        public readonly List<Material?> Paint = new(PartsRoom);
    }
}
