using CatapultKeep.Platform;

namespace CatapultKeep.PlayChild;

/// <summary>
/// Sits between the game and its progress store and journals every write before passing it on:
/// the state the write leads to goes to the <see cref="SaveJournal"/> (synced), then "saving N" to
/// standard output, then the write to the store, then "saved N". The game itself is unchanged; it
/// only sees an <see cref="IKeyValueStore"/>.
/// </summary>
internal sealed class JournaledStore : IKeyValueStore
{
    private readonly IKeyValueStore _inner;
    private readonly SaveJournal _journal;
    private readonly Action<string> _tell;
    private Dictionary<string, string> _state;
    private int _number;

    /// <param name="inner">The store the game opened.</param>
    /// <param name="journal">Where each state is recorded.</param>
    /// <param name="opened">Every value <paramref name="inner"/> held at open; recorded as line 0.</param>
    /// <param name="tell">Receives the progress lines for the test.</param>
    public JournaledStore(IKeyValueStore inner, SaveJournal journal, Dictionary<string, string> opened, Action<string> tell)
    {
        _inner = inner;
        _journal = journal;
        _tell = tell;
        _state = opened;
        _journal.Append(new SaveRecord(0, "open", opened));
        _inner.WriteFailed += e => WriteFailed?.Invoke(e);
    }

    public bool LastWriteFailed => _inner.LastWriteFailed;

    public event Action<StoreWriteException>? WriteFailed;

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void SetInt(string key, int value) =>
        Write("set " + key, [new(key, SaveJournal.Int(value), null)], () => _inner.SetInt(key, value));

    public void SetFloat(string key, float value) =>
        Write("set " + key, [new(key, SaveJournal.Float(value), null)], () => _inner.SetFloat(key, value));

    public void DeleteKey(string key) =>
        Write("delete " + key, [new(key, null, null)], () => _inner.DeleteKey(key));

    public IKeyValueBatch BeginBatch() => new Batch(this);

    public void Dispose() => _inner.Dispose();

    private void Write(string cause, List<Change> changes, Action forward)
    {
        var next = new Dictionary<string, string>(_state, StringComparer.Ordinal);
        foreach (var change in changes)
        {
            if (change.Value is { } value)
            {
                next[change.Key] = value;
            }
            else
            {
                next.Remove(change.Key);
            }
        }

        // A write of what is already stored reaches no transaction, so it is no save moment either.
        var moment = !SaveJournal.Same(next, _state);
        var number = _number + 1;
        if (moment)
        {
            _number = number;
            _journal.Append(new SaveRecord(number, cause, next));
            _tell($"saving {number}");
        }

        try
        {
            forward();
        }
        catch (StoreWriteException) when (moment)
        {
            // The store kept the previous values, so the journal's last line must say so too.
            _number++;
            _journal.Append(new SaveRecord(_number, "refused", _state));
            throw;
        }

        _state = next;
        if (moment)
        {
            _tell($"saved {number}");
        }
    }

    /// <summary>One key's new value ("i:5", null for a deletion) and, in a batch, how to hand it to the inner batch.</summary>
    private sealed record Change(string Key, string? Value, Action<IKeyValueBatch>? Apply);

    private sealed class Batch(JournaledStore store) : IKeyValueBatch
    {
        private readonly List<Change> _changes = [];
        private bool _finished;

        public void SetInt(string key, int value) => Add(new(key, SaveJournal.Int(value), b => b.SetInt(key, value)));

        public void SetFloat(string key, float value) => Add(new(key, SaveJournal.Float(value), b => b.SetFloat(key, value)));

        public void DeleteKey(string key) => Add(new(key, null, b => b.DeleteKey(key)));

        public void Commit()
        {
            ObjectDisposedException.ThrowIf(_finished, this);
            store.Write("save", _changes, () =>
            {
                using var inner = store._inner.BeginBatch();
                foreach (var change in _changes)
                {
                    change.Apply!(inner);
                }

                inner.Commit();
            });
            _finished = true;
        }

        public void Dispose() => _finished = true;

        private void Add(Change change)
        {
            ObjectDisposedException.ThrowIf(_finished, this);
            _changes.Add(change);
        }
    }
}
