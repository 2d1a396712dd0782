namespace CatapultKeep.Platform;

/// <summary>
/// The player's saved progress: named 32-bit integers and single floats. Reads come from memory and
/// are cheap; every write is one transaction that is on disk when the call returns. Keys are
/// case-sensitive. A key holds one kind of value: writing an int over a float key (or the reverse)
/// replaces it, and reading a key as the kind it does not hold gives the caller's default, as if
/// the key were absent (no silent conversion that would truncate a float or round a large int).
/// </summary>
/// <remarks>
/// A refused write (full disk, read-only folder, I/O error) throws <see cref="StoreWriteException"/>
/// and changes nothing: the values read afterwards are the ones on disk before the write.
/// </remarks>
public interface IKeyValueStore : IDisposable
{
    /// <summary>The stored int under <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The stored float under <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>Stores an int in its own transaction. Throws <see cref="StoreWriteException"/> when refused.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float in its own transaction. Throws <see cref="StoreWriteException"/> when refused.</summary>
    void SetFloat(string key, float value);

    /// <summary>Removes a key in its own transaction (nothing happens when it is absent).</summary>
    void DeleteKey(string key);

    /// <summary>
    /// Starts a batch whose writes land together in one transaction at <see cref="IKeyValueBatch.Commit"/>:
    /// all of them or none. A batch disposed without a commit writes nothing.
    /// </summary>
    IKeyValueBatch BeginBatch();

    /// <summary>True when the latest write was refused; false again after a write succeeds.</summary>
    bool LastWriteFailed { get; }

    /// <summary>Raised after a write was refused, before the exception reaches the caller (so the game can tell the player).</summary>
    event Action<StoreWriteException>? WriteFailed;
}

/// <summary>Writes collected for one transaction. The last write to a key within the batch wins.</summary>
public interface IKeyValueBatch : IDisposable
{
    /// <summary>Sets an integer at once (outside a batch).</summary>
    void SetInt(string key, int value);

    /// <summary>Sets a float at once (outside a batch).</summary>
    void SetFloat(string key, float value);

    /// <summary>Removes a key at once (outside a batch).</summary>
    void DeleteKey(string key);

    /// <summary>Writes everything collected in one transaction. Throws <see cref="StoreWriteException"/> when refused; then nothing was written.</summary>
    void Commit();
}
