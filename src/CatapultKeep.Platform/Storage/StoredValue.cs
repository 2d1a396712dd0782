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
}

/// <summary>One write of a batch: a new value, or a deletion when <see cref="Value"/> is null.</summary>
internal readonly record struct KeyChange(string Key, StoredValue? Value);
