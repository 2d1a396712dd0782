namespace CatapultKeep.Platform;

internal enum StoredKind : byte
{
    Int = 0,
    Float = 1,
}

/// <summary>
/// One stored value. A float is kept as its IEEE-754 bit pattern so that every float, NaN and -0
/// included, comes back exactly as it was written (a REAL column would turn NaN into NULL).
/// </summary>
internal readonly record struct StoredValue(StoredKind Kind, int Bits)
{
    public static StoredValue FromInt(int value) => new(StoredKind.Int, value);

    public static StoredValue FromFloat(float value) => new(StoredKind.Float, BitConverter.SingleToInt32Bits(value));

    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);

    // Written out: the record's own compares the kind through a generic comparer, which the
    // runtime makes at the first compare, in play when the first value of a kind is stored there.
    public bool Equals(StoredValue other) => Kind == other.Kind && Bits == other.Bits;

    public override int GetHashCode() => HashCode.Combine((byte)Kind, Bits);
}

/// <summary>One write of a batch: a new value, or a deletion when <see cref="Value"/> is null.</summary>
internal readonly record struct KeyChange(string Key, StoredValue? Value);

/// <summary>
/// One key of a store with its value: an int, or a float kept as its bit pattern (<see cref="Bits"/>)
/// so that every float comes back exactly.
/// </summary>
public readonly record struct StoredEntry(string Key, bool IsFloat, int Bits)
{
    /// <summary>An int entry.</summary>
    public static StoredEntry Int(string key, int value) => new(key, false, value);

    /// <summary>A float entry, kept as its bits.</summary>
    public static StoredEntry Float(string key, float value) => new(key, true, BitConverter.SingleToInt32Bits(value));

    /// <summary>The float the bits stand for.</summary>
    public float FloatValue => BitConverter.Int32BitsToSingle(Bits);

    /// <summary>Writes this entry into <paramref name="batch"/>.</summary>
    public void WriteTo(IKeyValueBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (IsFloat)
        {
            batch.SetFloat(Key, FloatValue);
        }
        else
        {
            batch.SetInt(Key, Bits);
        }
    }
}
