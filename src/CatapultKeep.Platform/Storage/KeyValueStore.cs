using System.Runtime.ExceptionServices;

namespace CatapultKeep.Platform;

/// <summary>
/// The shared part of every store: the in-memory copy that reads come from, and the write path that
/// changes that copy only after the backing storage accepted the whole transaction.
/// </summary>
public abstract class KeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    // The game uses the store from its one thread, but a save can also come from a shutdown
    // handler; the lock keeps the copy and the file in step either way.
    private readonly Lock _gate = new();

    /// <inheritdoc/>
    public bool LastWriteFailed { get; private set; }

    /// <inheritdoc/>
    public event Action<StoreWriteException>? WriteFailed;

    /// <summary>How many keys the store holds.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _values.Count;
            }
        }
    }

    /// <summary>Every key with its value, in key order (ordinal), as one consistent copy.</summary>
    public IReadOnlyList<StoredEntry> Entries()
    {
        lock (_gate)
        {
            var entries = new List<StoredEntry>(_values.Count);
            foreach (var (key, value) in _values)
            {
                entries.Add(new StoredEntry(key, value.Kind == StoredKind.Float, value.Bits));
            }

            entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return entries;
        }
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value.Kind == StoredKind.Int ? value.Bits : defaultValue;
        }
    }

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value.Kind == StoredKind.Float ? value.AsFloat : defaultValue;
        }
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value) => WriteOne(key, StoredValue.FromInt(value));

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => WriteOne(key, StoredValue.FromFloat(value));

    /// <inheritdoc/>
    public void DeleteKey(string key) => WriteOne(key, null);

    /// <inheritdoc/>
    public IKeyValueBatch BeginBatch() => new KeyValueBatch(Write);

    /// <summary>Closes the store.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes the store's file when <paramref name="disposing"/>.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>Fills the in-memory copy from what was read at open.</summary>
    private protected void Load(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        lock (_gate)
        {
            foreach (var (key, value) in entries)
            {
                _values[key] = value;
            }
        }
    }

    /// <summary>
    /// Makes the changes durable in one transaction, or throws <see cref="StoreWriteException"/>
    /// having stored none of them. Called under the store's lock with only real changes.
    /// </summary>
    private protected abstract void Persist(IReadOnlyList<KeyChange> changes);

    // One change at a time (a setting, the bomb's charge at every shot) is written through these,
    // under the lock, so that a write allocates nothing of its own; a write from inside a write
    // (a store that reports from Persist) makes its own.
    private readonly KeyChange[] _one = new KeyChange[1];
    private readonly List<KeyChange> _effective = [];
    private bool _writing;

    private void WriteOne(string key, StoredValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(null, new KeyChange(key, value));
    }

    private void Write(IReadOnlyList<KeyChange> changes) => Write(changes, default);

    /// <summary>Writes <paramref name="changes"/>, or <paramref name="single"/> alone when they are null.</summary>
    private void Write(IReadOnlyList<KeyChange>? changes, KeyChange single)
    {
        StoreWriteException? refused;
        lock (_gate)
        {
            bool outermost = !_writing;
            var effective = outermost ? _effective : [];
            if (changes is null)
            {
                if (outermost)
                {
                    _one[0] = single;
                    changes = _one;
                }
                else
                {
                    changes = [single];
                }
            }

            _writing = true;
            try
            {
                refused = WriteUnderLock(changes, effective);
            }
            finally
            {
                effective.Clear();
                if (outermost)
                {
                    _one[0] = default;
                    _writing = false;
                }
            }

            if (refused is null)
            {
                return;
            }
        }

        Log.Error(refused.InnerException is null ? refused.Message : $"{refused.Message} ({refused.InnerException.Message})");
        WriteFailed?.Invoke(refused);
        ExceptionDispatchInfo.Throw(refused);
    }

    /// <summary>Persists the real changes among <paramref name="changes"/> and keeps them in the copy; the refusal, if the disk refused.</summary>
    private StoreWriteException? WriteUnderLock(IReadOnlyList<KeyChange> changes, List<KeyChange> effective)
    {
        StoreWriteException? refused = null;

        // Values already on disk need no transaction; the copy only holds what the disk accepted.
        for (int i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            var present = _values.TryGetValue(change.Key, out var current);
            if (change.Value is { } value ? !present || current != value : present)
            {
                effective.Add(change);
            }
        }

        if (effective.Count > 0)
        {
            try
            {
                Persist(effective);
            }
            catch (StoreWriteException e)
            {
                refused = e;
            }
        }

        LastWriteFailed = refused is not null;
        if (refused is null)
        {
            foreach (var change in effective)
            {
                if (change.Value is { } value)
                {
                    _values[change.Key] = value;
                }
                else
                {
                    _values.Remove(change.Key);
                }
            }
        }

        return refused;
    }
}
