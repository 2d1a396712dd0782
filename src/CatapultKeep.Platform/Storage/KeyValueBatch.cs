namespace CatapultKeep.Platform;

/// <summary>Collects writes and hands them to the store as one transaction.</summary>
internal sealed class KeyValueBatch(Action<IReadOnlyList<KeyChange>> commit) : IKeyValueBatch
{
    // Order of first write is kept so a transaction writes keys in the order the caller gave them.
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly List<KeyChange> _changes = [];
    private bool _finished;

    public void SetInt(string key, int value) => Add(key, StoredValue.FromInt(value));

    public void SetFloat(string key, float value) => Add(key, StoredValue.FromFloat(value));

    public void DeleteKey(string key) => Add(key, null);

    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_finished, this);

        // A refused commit keeps the batch open, so the caller may try again once the disk has room.
        commit(_changes);
        _finished = true;
    }

    public void Dispose() => _finished = true;

    private void Add(string key, StoredValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_finished, this);
        if (_slots.TryGetValue(key, out var slot))
        {
            _changes[slot] = new KeyChange(key, value);
        }
        else
        {
            _slots.Add(key, _changes.Count);
            _changes.Add(new KeyChange(key, value));
        }
    }
}
