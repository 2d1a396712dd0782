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

    /// <summary>Room in the few bigger lists, for the units in front that collect the most arrows.</summary>
    public const int LargePartsRoom = 2 * PartsRoom;

    // The lists of the flashes under way on this thread come from these and go back when they
    // end; a flash is gathered first, so that it takes a list with room for it.
    [ThreadStatic]
    private static Stack<FlashParts>? t_spare;

    [ThreadStatic]
    private static Stack<FlashParts>? t_spareLarge;

    [ThreadStatic]
    private static List<MeshRenderer>? t_gathered;

    /// <summary>The flash's paint: near white, lit from within.</summary>
    public Material? flash;

    private FlashParts? _lent;
    private float _left;

    public bool IsFlashing => _left > 0f;

    /// <summary>
    /// Makes sure <paramref name="flashes"/> flashes can run at once on this thread without
    /// allocating, with <see cref="PartsRoom"/> parts each, one in eight of them with
    /// <see cref="LargePartsRoom"/> (2 KB a flash, 4 KB a big one).
    /// </summary>
    public static void Reserve(int flashes)
    {
        t_gathered ??= new List<MeshRenderer>(LargePartsRoom);
        Fill(t_spare ??= new Stack<FlashParts>(), flashes, PartsRoom);
        Fill(t_spareLarge ??= new Stack<FlashParts>(), (flashes / 8) + 1, LargePartsRoom);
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
            var gathered = t_gathered ??= new List<MeshRenderer>(LargePartsRoom);
            gathered.Clear();
            SceneObject.GetComponentsInChildren(gathered);
            var lent = _lent ??= Borrow(gathered.Count);
            lent.Parts.Clear();
            lent.Paint.Clear();
            foreach (var part in gathered)
            {
                lent.Parts.Add(part);
                lent.Paint.Add(part.SharedMaterial);
                part.SharedMaterial = flash;
            }

            gathered.Clear();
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
        var stock = lent.Parts.Capacity > PartsRoom ? t_spareLarge ??= new Stack<FlashParts>() : t_spare ??= new Stack<FlashParts>();
        stock.Push(lent);
    }

    private static FlashParts Borrow(int parts)
    {
        if (parts > PartsRoom)
        {
            return t_spareLarge is { Count: > 0 } large ? large.Pop() : new FlashParts(Math.Max(parts, LargePartsRoom));
        }

        return t_spare is { Count: > 0 } spare ? spare.Pop() : new FlashParts(PartsRoom);
    }

    private static void Fill(Stack<FlashParts> stock, int count, int room)
    {
        stock.EnsureCapacity(count);
        while (stock.Count < count)
        {
            stock.Push(new FlashParts(room));
        }
    }

    private sealed class FlashParts(int room)
    {
        public readonly List<MeshRenderer> Parts = new(room);
        public readonly List<Material?> Paint = new(room);
    }
}
