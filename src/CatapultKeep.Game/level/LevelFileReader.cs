using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace CatapultKeep.Game;

/// <summary>
/// Reads a level file into a <see cref="LevelData"/>, checking every field. Any mistake stops the
/// read with a <see cref="ContentFileException"/> that names the file, the field and the problem.
/// </summary>
public static class LevelFileReader
{
    /// <summary>The number of entries the projectile flags must have (the draw table reads up to entry 8).</summary>
    public const int ProjectileFlagCount = 9;

    public static LevelData Read(string path)
    {
        string fileName = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(fileName, "", $"cannot be read ({ex.Message})");
        }

        return Parse(fileName, text);
    }

    public static LevelData Parse(string fileName, string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new ContentFileException(fileName, "", "is empty");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentFileException(fileName, "", $"is not valid JSON (line {ex.LineNumber + 1}: {FirstSentence(ex.Message)})");
        }

        using (document)
        {
            var reader = new Reader(fileName);
            return reader.ReadLevel(document.RootElement);
        }
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }

    private sealed class Reader(string fileName)
    {
        public LevelData ReadLevel(JsonElement root)
        {
            RequireKind(root, JsonValueKind.Object, "", "an object");
            var data = new LevelData
            {
                Name = OptionalString(root, "name", "") ?? "",
                Theme = OptionalString(root, "theme", "") ?? "grass",
                IsCustomFog = OptionalBool(root, "isCustomFog", ""),
                GroundSize = Vector2Of(Required(root, "ground", ""), "size", "ground"),
                GroundHeight = OptionalFloat(Required(root, "ground", ""), "height", "ground", 0f),
                BarrierHeight = Float(Required(root, "barrier", ""), "y", "barrier"),
                IsUseFriend = Flags(Required(root, "isUseFriend", ""), "isUseFriend"),
            };

            if (data.GroundSize.X <= 0f || data.GroundSize.Y <= 0f)
            {
                throw Fail("ground.size", "must be two positive numbers");
            }

            if (LevelTheme.Find(data.Theme) is null)
            {
                throw Fail("theme", $"names the look \"{data.Theme}\"; it must be one of {Choices(LevelTheme.All.Select(t => t.Name))}");
            }

            if (data.BarrierHeight >= data.GroundHeight)
            {
                throw Fail("barrier.y", $"must lie below the ground height {data.GroundHeight.ToString(CultureInfo.InvariantCulture)}");
            }

            if (root.TryGetProperty("spawnPoints", out var spawns))
            {
                RequireKind(spawns, JsonValueKind.Object, "spawnPoints", "an object of named points");
                foreach (var point in spawns.EnumerateObject())
                {
                    string at = $"spawnPoints.{point.Name}";
                    var position = Vector3Of(point.Value, at);
                    RequireOnGround(position, data, at);
                    data.SpawnPoints.Add(new SpawnPointData(point.Name, position));
                }
            }

            if (root.TryGetProperty("obstacles", out var obstacles))
            {
                RequireKind(obstacles, JsonValueKind.Array, "obstacles", "a list");
                int i = 0;
                foreach (var o in obstacles.EnumerateArray())
                {
                    string at = $"obstacles[{i++}]";
                    RequireKind(o, JsonValueKind.Object, at, "an object");
                    var size = Vector3Of(Required(o, "size", at), $"{at}.size");
                    if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
                    {
                        throw Fail($"{at}.size", "must be three positive numbers");
                    }

                    string look = OptionalString(o, "look", at) ?? "rock";
                    if (!Scenery.Looks.Contains(look))
                    {
                        throw Fail($"{at}.look", $"names the look \"{look}\"; it must be one of {Choices(Scenery.Looks)}");
                    }

                    var position = Vector3Of(Required(o, "position", at), $"{at}.position");
                    RequireOnGround(position, data, $"{at}.position");
                    data.Obstacles.Add(new ObstacleData(
                        look,
                        position,
                        size,
                        OptionalFloat(o, "rotationY", at, 0f)));
                }
            }

            if (root.TryGetProperty("castle", out var castle))
            {
                RequireKind(castle, JsonValueKind.Object, "castle", "an object");
                data.Castle = new CastleData(
                    Vector3Of(Required(castle, "position", "castle"), "castle.position"),
                    OptionalFloat(castle, "rotationY", "castle", 0f));
                RequireOnGround(data.Castle.Position, data, "castle.position");
            }

            var waves = Required(root, "waves", "");
            RequireKind(waves, JsonValueKind.Array, "waves", "a list");
            int w = 0;
            foreach (var wave in waves.EnumerateArray())
            {
                data.Waves.Add(ReadWave(wave, $"waves[{w++}]", data));
            }

            return data;
        }

        private WaveData ReadWave(JsonElement wave, string at, LevelData level)
        {
            RequireKind(wave, JsonValueKind.Object, at, "an object");
            var data = new WaveData
            {
                TypeOfUnit = RequiredString(wave, "typeOfUnit", at),
                EnemisCount = Int(wave, "EnemisCount", at),
                DelayWave = NonNegative(Float(wave, "DelayWave", at), $"{at}.DelayWave"),
                DelayCreate = NonNegative(Float(wave, "DelayCreate", at), $"{at}.DelayCreate"),
            };

            var points = Required(wave, "pointOfSpawn", at);
            RequireKind(points, JsonValueKind.Array, $"{at}.pointOfSpawn", "a list of spawn point names");
            int i = 0;
            foreach (var p in points.EnumerateArray())
            {
                string pointAt = $"{at}.pointOfSpawn[{i++}]";
                RequireKind(p, JsonValueKind.String, pointAt, "a spawn point name");
                string name = p.GetString()!;
                if (!level.SpawnPoints.Exists(s => s.Name == name))
                {
                    throw Fail(pointAt, $"names the spawn point \"{name}\", which spawnPoints does not define");
                }

                data.PointOfSpawn.Add(name);
            }

            if (data.EnemisCount > 0 && data.PointOfSpawn.Count == 0)
            {
                throw Fail($"{at}.pointOfSpawn", "is empty, but the wave has enemies to place");
            }

            return data;
        }

        /// <summary>A place that must lie over the ground (within its width and depth).</summary>
        private void RequireOnGround(Vector3 position, LevelData level, string at)
        {
            var half = level.GroundSize * 0.5f;
            if (MathF.Abs(position.X) > half.X || MathF.Abs(position.Z) > half.Y)
            {
                throw Fail(at, $"lies off the ground, which reaches {half.X.ToString(CultureInfo.InvariantCulture)} to each side and {half.Y.ToString(CultureInfo.InvariantCulture)} forward and back");
            }
        }

        private static string Choices(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

        private List<bool> Flags(JsonElement e, string at)
        {
            RequireKind(e, JsonValueKind.Array, at, $"a list of {ProjectileFlagCount} true/false values");
            var flags = new List<bool>();
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw Fail($"{at}[{i}]", $"expected true or false, found {CheckedJson.Describe(item)}");
                }

                flags.Add(item.GetBoolean());
                i++;
            }

            if (flags.Count < ProjectileFlagCount)
            {
                throw Fail(at, $"has {flags.Count} entries; it needs {ProjectileFlagCount}, one per projectile kind");
            }

            return flags;
        }

        private JsonElement Required(JsonElement obj, string name, string at)
        {
            RequireKind(obj, JsonValueKind.Object, at, "an object");
            return obj.TryGetProperty(name, out var value) ? value : throw Fail(CheckedJson.Join(at, name), "is missing");
        }

        private string RequiredString(JsonElement obj, string name, string at)
        {
            var e = Required(obj, name, at);
            RequireKind(e, JsonValueKind.String, CheckedJson.Join(at, name), "a text");
            var s = e.GetString()!;
            return s.Length == 0 ? throw Fail(CheckedJson.Join(at, name), "is empty") : s;
        }

        private string? OptionalString(JsonElement obj, string name, string at)
        {
            if (!obj.TryGetProperty(name, out var e))
            {
                return null;
            }

            RequireKind(e, JsonValueKind.String, CheckedJson.Join(at, name), "a text");
            return e.GetString();
        }

        private bool OptionalBool(JsonElement obj, string name, string at)
        {
            if (!obj.TryGetProperty(name, out var e))
            {
                return false;
            }

            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(CheckedJson.Join(at, name), $"expected true or false, found {CheckedJson.Describe(e)}"),
            };
        }

        private int Int(JsonElement obj, string name, string at)
        {
            var e = Required(obj, name, at);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int value))
            {
                throw Fail(CheckedJson.Join(at, name), $"expected a whole number, found {CheckedJson.Describe(e)}");
            }

            return value;
        }

        private float Float(JsonElement obj, string name, string at) => FloatValue(Required(obj, name, at), CheckedJson.Join(at, name));

        private float OptionalFloat(JsonElement obj, string name, string at, float fallback) =>
            obj.TryGetProperty(name, out var e) ? FloatValue(e, CheckedJson.Join(at, name)) : fallback;

        private float FloatValue(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double value))
            {
                throw Fail(at, $"expected a number, found {CheckedJson.Describe(e)}");
            }

            float f = (float)value;
            return float.IsFinite(f) ? f : throw Fail(at, "is too large");
        }

        private float NonNegative(float value, string at) => value >= 0f ? value : throw Fail(at, "cannot be negative");

        private Vector3 Vector3Of(JsonElement e, string at)
        {
            RequireKind(e, JsonValueKind.Array, at, "a list of three numbers [x, y, z]");
            if (e.GetArrayLength() != 3)
            {
                throw Fail(at, $"has {e.GetArrayLength()} numbers; it needs three [x, y, z]");
            }

            return new Vector3(FloatValue(e[0], $"{at}[0]"), FloatValue(e[1], $"{at}[1]"), FloatValue(e[2], $"{at}[2]"));
        }

        private Vector2 Vector2Of(JsonElement obj, string name, string at)
        {
            var e = Required(obj, name, at);
            string path = CheckedJson.Join(at, name);
            RequireKind(e, JsonValueKind.Array, path, "a list of two numbers [width, depth]");
            if (e.GetArrayLength() != 2)
            {
                throw Fail(path, $"has {e.GetArrayLength()} numbers; it needs two [width, depth]");
            }

            return new Vector2(FloatValue(e[0], $"{path}[0]"), FloatValue(e[1], $"{path}[1]"));
        }

        private void RequireKind(JsonElement e, JsonValueKind kind, string at, string expected)
        {
            if (e.ValueKind != kind)
            {
                throw Fail(at, $"expected {expected}, found {CheckedJson.Describe(e)}");
            }
        }

        private ContentFileException Fail(string field, string problem) => new(fileName, field, problem);
    }
}
