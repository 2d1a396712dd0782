using System.Globalization;
using System.Text.Json;

namespace CatapultKeep.Platform;

/// <summary>
/// Appends events to a JSON-lines file in the data folder: one line per event with its name, its
/// parameters in order and a timestamp. This is how the outside services work offline: nothing
/// goes over the network. A file that cannot be written loses the event, never the game. A file
/// that reached its size moves to NAME.prev.jsonl (replacing the part before) and starts again, so
/// the reports keep the newest events and never grow without end.
/// </summary>
public sealed class JsonLinesEventFile
{
    /// <summary>The size a report file grows to before it starts again: thousands of levels' events.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly string _path;
    private readonly long _maxBytes;
    private bool _warned;

    /// <summary>Appends to the file at <paramref name="path"/>, with the default size limit.</summary>
    public JsonLinesEventFile(string path)
        : this(path, DefaultMaxBytes)
    {
    }

    /// <summary>Appends to the file at <paramref name="path"/>, keeping it under <paramref name="maxBytes"/>.</summary>
    public JsonLinesEventFile(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        _path = path;
        _maxBytes = maxBytes;
    }

    /// <summary>The file's path.</summary>
    public string Path => _path;

    /// <summary>Where the part before the current one goes: analytics.jsonl's is analytics.prev.jsonl.</summary>
    public string PreviousPath => System.IO.Path.ChangeExtension(_path, null) + ".prev" + System.IO.Path.GetExtension(_path);

    /// <summary>Appends one event line: the service, the event's name, its parameters and an optional value.</summary>
    public void Append(string service, string name, IEnumerable<KeyValuePair<string, string>> parameters, float? value = null)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("service", service);
            json.WriteString("event", name);
            if (value is { } v)
            {
                json.WriteNumber("value", v);
            }

            json.WriteStartObject("parameters");
            foreach (var (key, text) in parameters)
            {
                json.WriteString(key, text);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        try
        {
            long lineLength = buffer.Length + 1;
            var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length > 0 && file.Length + lineLength > _maxBytes)
            {
                file.Dispose();
                File.Move(_path, PreviousPath, overwrite: true);
                file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }

            using (file)
            {
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                file.WriteByte((byte)'\n');
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"Events cannot be written to {_path}: {ex.Message}");
            }
        }
    }

    internal static IEnumerable<KeyValuePair<string, string>> AsText(OrderedDictionary<string, object> parameters) =>
        parameters.Select(p => new KeyValuePair<string, string>(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? ""));
}

/// <summary>An analytics reporter that keeps events in memory and writes them to its file on flush.</summary>
public sealed class LocalAnalyticsReporter(JsonLinesEventFile file) : IAnalyticsReporter
{
    private readonly List<(string Name, List<KeyValuePair<string, string>> Parameters)> _buffer = [];

    /// <inheritdoc/>
    public void ReportEvent(string name, OrderedDictionary<string, object> parameters) =>
        _buffer.Add((name, [.. JsonLinesEventFile.AsText(parameters)]));

    /// <inheritdoc/>
    public void Flush()
    {
        foreach (var (name, parameters) in _buffer)
        {
            file.Append("analytics", name, parameters);
        }

        _buffer.Clear();
    }
}

/// <summary>An attribution reporter that writes each event to its file.</summary>
public sealed class LocalAttributionReporter(JsonLinesEventFile file) : IAttributionReporter
{
    /// <inheritdoc/>
    public void SendEvent(string name, OrderedDictionary<string, string> parameters) => file.Append("attribution", name, parameters);
}

/// <summary>A social SDK that initialises at once, on the caller's thread, and writes app events to its file.</summary>
public sealed class LocalSocialSdk(JsonLinesEventFile file) : ISocialSdk
{
    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>How many times the app was activated.</summary>
    public int Activations { get; private set; }

    /// <inheritdoc/>
    public void Initialize(Action onInitialized, Action<bool> onVisibilityChanged)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        IsInitialized = true;
        onInitialized();
    }

    /// <inheritdoc/>
    public void ActivateApp()
    {
        Activations++;
        file.Append("social", "app_activated", []);
    }

    /// <inheritdoc/>
    public void LogAppEvent(string name, float? valueToSum, OrderedDictionary<string, object> parameters) =>
        file.Append("social", name, JsonLinesEventFile.AsText(parameters), valueToSum);
}
