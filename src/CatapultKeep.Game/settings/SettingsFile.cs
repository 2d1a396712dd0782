using System.Text.Json;
using System.Text.Json.Serialization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// settings.json: the player's <see cref="UserSettings"/>, as indented JSON a person can read and
/// edit (comments and trailing commas are accepted). A missing file gives the defaults and is
/// written at once, so there is a file to find. A file that cannot be read, or was written in a
/// layout this build does not know, gives the defaults, a warning in the log and on screen, and is
/// set aside under a dated name; it is never overwritten. Saves replace the file atomically.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private bool _writeFailureReported;

    private SettingsFile(string? path, UserSettings values)
    {
        Path = path;
        Values = values;
    }

    /// <summary>The file, or null for settings held only in memory (tests, tools).</summary>
    public string? Path { get; }

    /// <summary>The settings in use; change them, then <see cref="Save"/>.</summary>
    public UserSettings Values { get; }

    /// <summary>What the player must be told about the file (it was damaged and set aside), or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>There was no file: the defaults are in use (and were written, when the folder allows).</summary>
    public bool WasCreated { get; private set; }

    /// <summary>False when a damaged file could not be set aside: then it is left as it is and nothing is written.</summary>
    public bool Writable { get; private set; }

    /// <summary>Raised after <see cref="Save"/> or <see cref="NotifyChanged"/>, so that what shows the settings can follow.</summary>
    public event Action? Changed;

    /// <summary>Counts the changes told so far, so a reader can see cheaply whether to look again.</summary>
    public int Revision { get; private set; }

    /// <summary>Defaults in memory; <see cref="Save"/> writes nothing.</summary>
    public static SettingsFile InMemory() => new(null, new UserSettings()) { Writable = false };

    /// <summary><paramref name="values"/> in memory (a replay's recorded settings); <see cref="Save"/> writes nothing.</summary>
    internal static SettingsFile InMemory(UserSettings values) => new(null, values) { Writable = false };

    /// <summary>Reads settings.json in <paramref name="folder"/> (see the class summary for what happens when it cannot).</summary>
    public static SettingsFile Load(string folder, TimeProvider? clock = null)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        string? text;
        try
        {
            text = File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: the file may be fine once the player fixes its permissions.
            Log.Warning($"The settings file {path} could not be read ({e.Message}); the defaults are used and it is left as it is.");
            return new SettingsFile(path, new UserSettings())
            {
                Writable = false,
                Notice = $"Your settings could not be read ({e.Message}); the defaults are used.",
            };
        }

        if (text is null)
        {
            var created = new SettingsFile(path, new UserSettings()) { Writable = true, WasCreated = true };
            created.Save();
            return created;
        }

        var (values, problem) = Parse(text);
        if (values is not null)
        {
            foreach (var change in values.Normalize())
            {
                Log.Warning($"settings.json: {change}");
            }

            return new SettingsFile(path, values) { Writable = true };
        }

        return SetAside(path, problem!, clock ?? TimeProvider.System);
    }

    /// <summary>The settings in <paramref name="text"/>, or null and why not.</summary>
    internal static (UserSettings? Values, string? Problem) Parse(string text)
    {
        UserSettings? values;
        try
        {
            values = JsonSerializer.Deserialize(text, SettingsJson.Default.UserSettings);
        }
        catch (JsonException e)
        {
            return (null, e.LineNumber is { } line ? $"it is not valid JSON (line {line + 1}: {FirstSentence(e.Message)})" : "it is not valid JSON");
        }
        catch (NotSupportedException e)
        {
            return (null, $"it is not valid JSON ({FirstSentence(e.Message)})");
        }

        if (values is null)
        {
            return (null, "it holds no settings");
        }

        if (values.Version != UserSettings.CurrentVersion)
        {
            return (null, $"it is version {values.Version}, and this game reads version {UserSettings.CurrentVersion}");
        }

        return (values, null);
    }

    /// <summary>The file's text for <paramref name="values"/>.</summary>
    internal static string Serialize(UserSettings values) =>
        JsonSerializer.Serialize(values, SettingsJson.Default.UserSettings) + Environment.NewLine;

    /// <summary>
    /// Writes the settings now (atomically). Returns false when they could not be written; the
    /// first failure of a run is logged and shown, later ones only logged.
    /// </summary>
    public bool Save()
    {
        Revision++;
        Changed?.Invoke();
        if (Path is null || !Writable)
        {
            return false;
        }

        try
        {
            TextFiles.WriteAtomically(Path, Serialize(Values));
            _writeFailureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings could not be saved to {Path}: {e.Message}");
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                var message = $"Your settings could not be saved: {e.Message}";
                var bar = NoticeBar.Instance;
                if (SceneEntity.Exists(bar))
                {
                    bar.Show(message);
                }
                else
                {
                    // Before the game is on screen: the start-up notice tells the player instead.
                    Notice ??= message;
                }
            }

            return false;
        }
    }

    /// <summary>Tells whatever shows the settings that they changed, without writing (a slider being dragged).</summary>
    public void NotifyChanged()
    {
        Revision++;
        Changed?.Invoke();
    }

    private static SettingsFile SetAside(string path, string problem, TimeProvider clock)
    {
        try
        {
            var aside = TextFiles.SetAside(path, clock);
            var name = System.IO.Path.GetFileName(aside);
            Log.Warning($"The settings file {path} could not be used: {problem}. It was kept as {aside}; the defaults are used.");
            var fresh = new SettingsFile(path, new UserSettings())
            {
                Writable = true,
                Notice = $"Your settings file could not be used, so the defaults are in use; the old file was kept as {name}.",
            };
            fresh.Save();
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file {path} could not be used: {problem}. It could not be set aside either ({e.Message}), so it is left untouched and nothing is saved this run.");
            return new SettingsFile(path, new UserSettings())
            {
                Writable = false,
                Notice = "Your settings file could not be used, so the defaults are in use; changes are not saved this run.",
            };
        }
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }
}

/// <summary>The file's JSON shape, generated at build time (no reflection at start-up, safe to trim).</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    PropertyNameCaseInsensitive = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(UserSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext
{
}
