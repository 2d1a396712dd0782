namespace CatapultKeep.Platform;

/// <summary>A persistent store of named integers and floats.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <summary>Writes all the values in one transaction: all or nothing.</summary>
    void SetInts(IReadOnlyList<(string Key, int Value)> values);
}

/// <summary>A write the store refused; nothing of it was stored.</summary>
public sealed class StoreWriteException : Exception
{
    public StoreWriteException()
    {
    }

    public StoreWriteException(string message)
        : base(message)
    {
    }

    public StoreWriteException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>A store that lives in memory only (tests, and a fallback when no file can be opened).</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        _ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        _ints.Remove(key);
        _floats[key] = value;
    }

    public void SetInts(IReadOnlyList<(string Key, int Value)> values)
    {
        foreach (var (key, value) in values)
        {
            SetInt(key, value);
        }
    }
}
