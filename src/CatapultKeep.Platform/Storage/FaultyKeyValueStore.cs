namespace CatapultKeep.Platform;

/// <summary>
/// Wraps a store and refuses the writes a test chooses, the way a full disk or a read-only folder
/// would: a refused write throws <see cref="StoreWriteException"/> and reaches none of the inner
/// store. Each single-key write and each batch commit counts as one write. Disposing it disposes
/// the inner store.
/// </summary>
public sealed class FaultyKeyValueStore : IKeyValueStore
{
    private readonly IKeyValueStore _inner;
    private bool _refusedLast;

    /// <summary>Wraps <paramref name="inner"/>, passing reads through and refusing writes while told to.</summary>
    public FaultyKeyValueStore(IKeyValueStore inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        _inner.WriteFailed += e => WriteFailed?.Invoke(e);
    }

    /// <summary>Writes attempted so far, refused ones included.</summary>
    public int WriteCount { get; private set; }

    /// <summary>The number (1 = the first) of the one write to refuse, or null.</summary>
    public int? FailOnWrite { get; set; }

    /// <summary>Refuses every write while true.</summary>
    public bool RefuseAllWrites { get; set; }

    /// <summary>The reason refused writes give.</summary>
    public string FaultReason { get; set; } = "the disk is full (simulated)";

    /// <inheritdoc/>
    public bool LastWriteFailed => _refusedLast || _inner.LastWriteFailed;

    /// <inheritdoc/>
    public event Action<StoreWriteException>? WriteFailed;

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    /// <inheritdoc/>
    public bool HasKey(string key) => _inner.HasKey(key);

    /// <inheritdoc/>
    public void SetInt(string key, int value)
    {
        Admit();
        _inner.SetInt(key, value);
    }

    /// <inheritdoc/>
    public void SetFloat(string key, float value)
    {
        Admit();
        _inner.SetFloat(key, value);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        Admit();
        _inner.DeleteKey(key);
    }

    /// <inheritdoc/>
    public IKeyValueBatch BeginBatch() => new KeyValueBatch(CommitBatch);

    /// <summary>Disposes the wrapped store.</summary>
    public void Dispose() => _inner.Dispose();

    private void CommitBatch(IReadOnlyList<KeyChange> changes)
    {
        Admit();
        using var batch = _inner.BeginBatch();
        foreach (var change in changes)
        {
            switch (change.Value)
            {
                case null:
                    batch.DeleteKey(change.Key);
                    break;
                case { Kind: StoredKind.Int } value:
                    batch.SetInt(change.Key, value.Bits);
                    break;
                case { } value:
                    batch.SetFloat(change.Key, value.AsFloat);
                    break;
            }
        }

        batch.Commit();
    }

    private void Admit()
    {
        WriteCount++;
        _refusedLast = RefuseAllWrites || WriteCount == FailOnWrite;
        if (!_refusedLast)
        {
            return;
        }

        var refused = new StoreWriteException(FaultReason);
        Log.Error(refused.Message);
        WriteFailed?.Invoke(refused);
        throw refused;
    }
}
