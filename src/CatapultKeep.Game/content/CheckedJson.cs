using System.Globalization;
using System.Text.Json;

namespace CatapultKeep.Game;

/// <summary>
/// Reads fields out of a content file's JSON and stops at the first mistake with a
/// <see cref="ContentFileException"/> naming the file and the dotted path of the field. Unknown
/// keys are refused too: in a file meant for hand tuning, a misspelt key would otherwise be
/// ignored without a word.
/// </summary>
internal sealed class CheckedJson(string fileName)
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string FileName => fileName;

    public JsonDocument Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw Fail("", "is empty");
        }

        try
        {
            return JsonDocument.Parse(text, s_options);
        }
        catch (JsonException ex)
        {
            int end = ex.Message.IndexOf(". ", StringComparison.Ordinal);
            string reason = end < 0 ? ex.Message.TrimEnd('.') : ex.Message[..end];
            throw Fail("", $"is not valid JSON (line {ex.LineNumber + 1}: {reason})");
        }
    }

    public void RequireObject(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(at, $"expected an object, found {Describe(e)}");
        }
    }

    public JsonElement Object(JsonElement obj, string name, string at)
    {
        var e = Required(obj, name, at);
        RequireObject(e, Join(at, name));
        return e;
    }

    public JsonElement Required(JsonElement obj, string name, string at)
    {
        RequireObject(obj, at);
        return obj.TryGetProperty(name, out var value) ? value : throw Fail(Join(at, name), "is missing");
    }

    public int Int(JsonElement obj, string name, string at, int min)
    {
        var e = Required(obj, name, at);
        string path = Join(at, name);
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int value))
        {
            throw Fail(path, $"expected a whole number, found {Describe(e)}");
        }

        return value >= min ? value : throw Fail(path, $"must be at least {min.ToString(CultureInfo.InvariantCulture)}");
    }

    public float Float(JsonElement obj, string name, string at, float min, bool above = false)
    {
        var e = Required(obj, name, at);
        return FloatValue(e, Join(at, name), min, above);
    }

    public float OptionalFloat(JsonElement obj, string name, string at, float fallback, float min, bool above = false) =>
        obj.TryGetProperty(name, out var e) ? FloatValue(e, Join(at, name), min, above) : fallback;

    public TEnum Enum<TEnum>(JsonElement obj, string name, string at)
        where TEnum : struct, Enum
    {
        var e = Required(obj, name, at);
        string path = Join(at, name);
        string choices = string.Join(", ", System.Enum.GetNames<TEnum>().Select(n => $"\"{n}\""));
        if (e.ValueKind != JsonValueKind.String)
        {
            throw Fail(path, $"expected one of {choices}, found {Describe(e)}");
        }

        string text = e.GetString()!;
        return System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _)
            ? value
            : throw Fail(path, $"expected one of {choices}, found {Describe(e)}");
    }

    /// <summary>Refuses any key of <paramref name="obj"/> that is not in <paramref name="known"/>, and any key given twice.</summary>
    public void OnlyKnownKeys(JsonElement obj, string at, params ReadOnlySpan<string> known)
    {
        if (FindKeyProblem(obj, known) is { } problem)
        {
            throw Fail(Join(at, problem.Key), problem.Twice ? "appears twice" : $"is not a known field (known here: {string.Join(", ", known.ToArray())})");
        }
    }

    /// <summary>
    /// The first key of <paramref name="obj"/> that repeats an earlier one (JSON would silently keep
    /// the last) or, when <paramref name="known"/> is not empty, that is not among them (a misspelt
    /// key would silently give the default); null when every key is fine.
    /// </summary>
    public static (string Key, bool Twice)? FindKeyProblem(JsonElement obj, ReadOnlySpan<string> known)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                return (property.Name, true);
            }

            if (known.Length > 0 && known.IndexOf(property.Name) < 0)
            {
                return (property.Name, false);
            }
        }

        return null;
    }

    public ContentFileException Fail(string field, string problem) => new(fileName, field, problem);

    public static string Join(string at, string name) => at.Length == 0 ? name : $"{at}.{name}";

    private float FloatValue(JsonElement e, string path, float min, bool above)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double raw))
        {
            throw Fail(path, $"expected a number, found {Describe(e)}");
        }

        float value = (float)raw;
        if (!float.IsFinite(value))
        {
            throw Fail(path, "is too large");
        }

        string bound = min.ToString(CultureInfo.InvariantCulture);
        if (above ? value <= min : value < min)
        {
            throw Fail(path, above ? $"must be above {bound}" : $"must be at least {bound}");
        }

        return value;
    }

    /// <summary>How a value that has the wrong kind is named in an error message.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
