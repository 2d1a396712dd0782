/*
 * Turns the JSON text of a level into a LevelData, or throws at the first mistake it meets. Read
 * loads the text and passes it to Parse, which opens the JSON document and runs a Reader over its
 * root while the document is open. The order inside the Reader matters: the ground comes first
 * because places are measured against it, and the spawn points come before the waves that name
 * them. Helpers receive the path of the field they look at, such as "waves[2].DelayWave", so that
 * the exception can point to it.
 */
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

    /// <summary>
    /// A missing file lands in the same catch as a locked one, since FileNotFoundException is an
    /// IOException. Other exceptions, such as the one for an empty path, pass through unchanged.
    /// Parse runs outside the try, so its own errors are not wrapped again.
    /// </summary>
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

    /// <summary>
    /// Needs no file on disk: fileName only labels the errors.
    /// </summary>
    public static LevelData Parse(string fileName, string json)
    {
        // Blank text is caught before the parser sees it, so the player reads "is empty" and not a
        // JSON syntax error.
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new ContentFileException(fileName, "", "is empty");
        }

        JsonDocument document;
        try
        {
            // Comments and trailing commas would raise a JsonException under the default options.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentFileException(fileName, "", $"is not valid JSON (line {ex.LineNumber + 1}: {FirstSentence(ex.Message)})");
        }

        // JsonElement values are views into the document and stop working once it is disposed, so
        // all reading happens inside this block. The LevelData that leaves it holds strings,
        // numbers and flags, and no elements.
        using (document)
        {
            var reader = new Reader(fileName);
            return reader.ReadLevel(document.RootElement);
        }
    }

    private static string FirstSentence(string message)
    {
        // Keeps the text before the first ". " and drops the rest: "'x' is invalid. Path: $"
        // becomes "'x' is invalid". Without such a break only the closing full stops go, because
        // the text is placed inside brackets.
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }

    private sealed class Reader(string fileName)
    {
        /// <summary>
        /// Returns only when every check has passed, so a caller never receives a half-read level.
        /// </summary>
        public LevelData ReadLevel(JsonElement root)
        {
            RequireKind(root, JsonValueKind.Object, "", "an object");
            // An unknown key is an error, not ignored: a misspelt optional field would otherwise
            // silently take its default, for instance fog staying off.
            CheckKeys(root, "", "a level", "name", "theme", "isCustomFog", "ground", "barrier", "isUseFriend", "castle", "spawnPoints", "obstacles", "waves");
            var ground = Required(root, "ground", "");
            CheckKeys(ground, "ground", "the ground", "size", "height");
            var barrier = Required(root, "barrier", "");
            CheckKeys(barrier, "barrier", "the barrier", "y");
            // These properties can be set only in the initializer, so the checks that compare them
            // with each other follow below. A missing name becomes empty and a missing theme
            // "grass"; a theme written as an empty text keeps that value and goes to the look-up
            // below.
            var data = new LevelData
            {
                Name = Name(OptionalString(root, "name", "") ?? "", "name"),
                Theme = OptionalString(root, "theme", "") ?? "grass",
                IsCustomFog = OptionalBool(root, "isCustomFog", ""),
                GroundSize = Vector2Of(ground, "size", "ground"),
                GroundHeight = Within(OptionalFloat(ground, "height", "ground", 0f), -LevelLimits.MaxGroundHeight, LevelLimits.MaxGroundHeight, "ground.height"),
                BarrierHeight = Float(barrier, "y", "barrier"),
                IsUseFriend = Flags(Required(root, "isUseFriend", ""), "isUseFriend"),
            };

            // Called only for the exception; the returned value is dropped. Y of this vector is
            // the depth, which lies along z in the level.
            Within(data.GroundSize.X, LevelLimits.MinGroundSide, LevelLimits.MaxGroundSide, "ground.size[0]");
            Within(data.GroundSize.Y, LevelLimits.MinGroundSide, LevelLimits.MaxGroundSide, "ground.size[1]");

            if (LevelTheme.Find(data.Theme) is null)
            {
                throw Fail("theme", $"names the look \"{data.Theme}\"; it must be one of {Choices(LevelTheme.All.Select(t => t.Name))}");
            }

            // The barrier is the floor below which fallen objects remove themselves, so it must be
            // strictly lower than the ground; an equal height is refused too.
            if (data.BarrierHeight >= data.GroundHeight)
            {
                throw Fail("barrier.y", $"must lie below the ground height {Number(data.GroundHeight)}");
            }

            // Measured from the ground height, not from zero: raising the ground also raises the
            // lowest barrier allowed.
            if (data.BarrierHeight < data.GroundHeight - LevelLimits.MaxBarrierDepth)
            {
                throw Fail("barrier.y", $"must lie at most {Number(LevelLimits.MaxBarrierDepth)} below the ground height {Number(data.GroundHeight)}");
            }

            // The key may be missing, which leaves the list empty; a wave with enemies then fails,
            // as no point it names can be found. This must run before the waves are read.
            if (root.TryGetProperty("spawnPoints", out var spawns))
            {
                RequireKind(spawns, JsonValueKind.Object, "spawnPoints", "an object of named points");
                // With no known keys given, any point name is accepted and the call only catches a
                // name used twice, which keeps the look-up by name in ReadWave unambiguous.
                CheckKeys(spawns, "spawnPoints", "", []);
                RequireAtMost(spawns.EnumerateObject().Count(), LevelLimits.MaxSpawnPoints, "spawnPoints");
                foreach (var point in spawns.EnumerateObject())
                {
                    string at = $"spawnPoints.{point.Name}";
                    Name(point.Name, at);
                    var position = PlaceOf(point.Value, at, data);
                    data.SpawnPoints.Add(new SpawnPointData(point.Name, position));
                }
            }

            // Optional, like the spawn points: without the key the level has no obstacles.
            if (root.TryGetProperty("obstacles", out var obstacles))
            {
                RequireKind(obstacles, JsonValueKind.Array, "obstacles", "a list");
                RequireAtMost(obstacles.GetArrayLength(), LevelLimits.MaxObstacles, "obstacles");
                int i = 0;
                foreach (var o in obstacles.EnumerateArray())
                {
                    // Indexes in error paths count from 0, so the first obstacle is
                    // "obstacles[0]".
                    string at = $"obstacles[{i++}]";
                    RequireKind(o, JsonValueKind.Object, at, "an object");
                    CheckKeys(o, at, "an obstacle", "look", "position", "size", "rotationY");
                    var size = Vector3Of(Required(o, "size", at), $"{at}.size");
                    Within(size.X, LevelLimits.MinObstacleSide, LevelLimits.MaxObstacleSide, $"{at}.size[0]");
                    Within(size.Y, LevelLimits.MinObstacleSide, LevelLimits.MaxObstacleSide, $"{at}.size[1]");
                    Within(size.Z, LevelLimits.MinObstacleSide, LevelLimits.MaxObstacleSide, $"{at}.size[2]");

                    // The default goes through the same test as a written look, so "rock" must
                    // stay in Scenery.Looks or every obstacle without a look would fail.
                    string look = OptionalString(o, "look", at) ?? "rock";
                    if (!Scenery.Looks.Contains(look))
                    {
                        throw Fail($"{at}.look", $"names the look \"{look}\"; it must be one of {Choices(Scenery.Looks)}");
                    }

                    var position = PlaceOf(Required(o, "position", at), $"{at}.position", data);
                    data.Obstacles.Add(new ObstacleData(look, position, size, Rotation(o, at)));
                }
            }

            // Every level needs its castle: the enemies march on it and the launcher stands on it.
            var castle = Required(root, "castle", "");
            RequireKind(castle, JsonValueKind.Object, "castle", "an object");
            CheckKeys(castle, "castle", "the castle", "position", "rotationY");
            // Set after the initializer because PlaceOf needs a LevelData that already holds the
            // ground size and height.
            data.Castle = new CastleData(PlaceOf(Required(castle, "position", "castle"), "castle.position", data), Rotation(castle, "castle"));

            var waves = Required(root, "waves", "");
            RequireKind(waves, JsonValueKind.Array, "waves", "a list");
            // Required only proves that the key exists, so an empty list needs its own test.
            if (waves.GetArrayLength() == 0)
            {
                throw Fail("waves", "is empty; a level needs at least one wave");
            }

            RequireAtMost(waves.GetArrayLength(), LevelLimits.MaxWaves, "waves");
            int w = 0;
            int enemies = 0;
            foreach (var wave in waves.EnumerateArray())
            {
                var read = ReadWave(wave, $"waves[{w++}]", data);
                enemies += read.EnemisCount;
                data.Waves.Add(read);
            }

            // Each wave has already passed its own limit; this catches many waves that are
            // acceptable one by one but too large together.
            if (enemies > LevelLimits.MaxEnemiesPerLevel)
            {
                throw Fail("waves", $"hold {enemies} enemies in all; a level takes at most {LevelLimits.MaxEnemiesPerLevel}");
            }

            return data;
        }

        /// <summary>
        /// The level passed in must already hold its spawn points, since the names in the wave are
        /// looked up there. The path given as "at" starts every error, as in
        /// "waves[0].EnemisCount".
        /// </summary>
        private WaveData ReadWave(JsonElement wave, string at, LevelData level)
        {
            RequireKind(wave, JsonValueKind.Object, at, "an object");
            CheckKeys(wave, at, "a wave", "typeOfUnit", "EnemisCount", "DelayWave", "DelayCreate", "pointOfSpawn");
            var data = new WaveData
            {
                TypeOfUnit = Name(RequiredString(wave, "typeOfUnit", at), $"{at}.typeOfUnit"),
                EnemisCount = Int(wave, "EnemisCount", at),
                DelayWave = Delay(Float(wave, "DelayWave", at), $"{at}.DelayWave"),
                DelayCreate = Delay(Float(wave, "DelayCreate", at), $"{at}.DelayCreate"),
            };

            // Zero is accepted, and then the list of points may be empty, though its key must
            // still be there.
            if (data.EnemisCount is < 0 or > LevelLimits.MaxEnemiesPerWave)
            {
                throw Fail($"{at}.EnemisCount", $"must be between 0 and {LevelLimits.MaxEnemiesPerWave}");
            }

            var points = Required(wave, "pointOfSpawn", at);
            RequireKind(points, JsonValueKind.Array, $"{at}.pointOfSpawn", "a list of spawn point names");
            RequireAtMost(points.GetArrayLength(), LevelLimits.MaxSpawnPoints, $"{at}.pointOfSpawn");
            int i = 0;
            foreach (var p in points.EnumerateArray())
            {
                string pointAt = $"{at}.pointOfSpawn[{i++}]";
                RequireKind(p, JsonValueKind.String, pointAt, "a spawn point name");
                string name = p.GetString()!;
                // The comparison is exact, so "Left" does not match "left". Names are added in the
                // order written, and a repeated name is kept as a repeat.
                if (!level.SpawnPoints.Exists(s => s.Name == name))
                {
                    throw Fail(pointAt, $"names the spawn point \"{name}\", which spawnPoints does not define");
                }

                data.PointOfSpawn.Add(name);
            }

            // Each enemy takes its place from this list, so a wave that brings any needs at least
            // one point.
            if (data.EnemisCount > 0 && data.PointOfSpawn.Count == 0)
            {
                throw Fail($"{at}.pointOfSpawn", "is empty, but the wave has enemies to place");
            }

            return data;
        }

        /// <summary>A place over the ground, at most <see cref="LevelLimits.MaxHeightOffGround"/> above or below it.</summary>
        private Vector3 PlaceOf(JsonElement e, string at, LevelData level)
        {
            var position = Vector3Of(e, at);
            // Height is the second number of the list, hence the index 1 in the path. Only the
            // point itself is tested here and below, not the size or rotation of what stands on
            // it.
            Within(position.Y, level.GroundHeight - LevelLimits.MaxHeightOffGround, level.GroundHeight + LevelLimits.MaxHeightOffGround, $"{at}[1]");
            RequireOnGround(position, level, at);
            return position;
        }

        /// <summary>
        /// A missing rotation reads as 0, and the limit is the same in both directions.
        /// </summary>
        private float Rotation(JsonElement obj, string at) =>
            Within(OptionalFloat(obj, "rotationY", at, 0f), -LevelLimits.MaxRotation, LevelLimits.MaxRotation, CheckedJson.Join(at, "rotationY"));

        /// <summary>
        /// The negative case is tested first for a plainer message, so the range test that follows
        /// can only fail at the upper limit. Zero is allowed.
        /// </summary>
        private float Delay(float value, string at) =>
            value < 0f ? throw Fail(at, "cannot be negative") : Within(value, 0f, LevelLimits.MaxDelay, at);

        /// <summary>
        /// Both ends are included. The value is returned so that a check can wrap a reading inside
        /// an initializer. Written as "inside the range or fail", it would also refuse NaN, for
        /// which both comparisons are false.
        /// </summary>
        private float Within(float value, float min, float max, string at) =>
            value >= min && value <= max ? value : throw Fail(at, $"must be between {Number(min)} and {Number(max)}");

        private void RequireAtMost(int count, int max, string at)
        {
            if (count > max)
            {
                throw Fail(at, $"has {count} entries; a level takes at most {max}");
            }
        }

        /// <summary>
        /// Checks only the length, so an empty name passes; RequiredString is what refuses empty
        /// texts.
        /// </summary>
        private string Name(string name, string at) =>
            name.Length <= LevelLimits.MaxNameLength ? name : throw Fail(at, $"is {name.Length} characters long; a name takes at most {LevelLimits.MaxNameLength}");

        /// <summary>Every key of <paramref name="obj"/> must be one of <paramref name="known"/> (any key when none are given) and appear once.</summary>
        private void CheckKeys(JsonElement obj, string at, string what, params string[] known)
        {
            // Tested first because only an object has keys; callers such as those for the ground
            // and the barrier therefore need no kind check of their own.
            RequireKind(obj, JsonValueKind.Object, at, "an object");
            if (CheckedJson.FindKeyProblem(obj, known) is not { } problem)
            {
                return;
            }

            string field = CheckedJson.Join(at, problem.Key);
            if (problem.Twice)
            {
                throw Fail(field, "appears twice");
            }

            // Takes the first known key within two edits, in the order listed, which need not be
            // the closest. "barier" is one edit from "barrier" and gets the hint. For a key as
            // short as "y", any one- or two-letter key is near enough.
            string? near = known.FirstOrDefault(k => Distance(k, problem.Key) <= 2);
            throw Fail(field, near is null
                ? $"is not a field of {what}; it takes {Choices(known)}"
                : $"is not a field of {what} (did you mean \"{near}\"?)");
        }

        /// <summary>Edits (insert, delete, change, swap of neighbours) between two short names, case ignored.</summary>
        private static int Distance(string a, string b)
        {
            a = a.ToLowerInvariant();
            b = b.ToLowerInvariant();
            // d[i, j] is the number of edits that turn the first i letters of a into the first j
            // letters of b. The extra row and column stand for an empty text, reached by i
            // deletions or j insertions.
            var d = new int[a.Length + 1, b.Length + 1];
            for (int i = 0; i <= a.Length; i++)
            {
                d[i, 0] = i;
            }

            for (int j = 0; j <= b.Length; j++)
            {
                d[0, j] = j;
            }

            for (int i = 1; i <= a.Length; i++)
            {
                for (int j = 1; j <= b.Length; j++)
                {
                    int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                    // The cheapest of deleting a letter, inserting one, or changing one; the last
                    // costs nothing when the letters are equal.
                    d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                    // Two neighbours in swapped order count as one edit instead of two. For
                    // "hieght" against "height", at i = 3 and j = 3, "ie" meets "ei", so the cell
                    // becomes d[1, 1] + 1 = 1.
                    if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    {
                        d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                    }
                }
            }

            return d[a.Length, b.Length];
        }

        /// <summary>
        /// The invariant culture writes 0.5 with a point on every system, as the JSON file itself
        /// must.
        /// </summary>
        private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>A place that must lie over the ground (within its width and depth).</summary>
        private void RequireOnGround(Vector3 position, LevelData level, string at)
        {
            // The ground is centred on the origin, so it reaches half its size each way: a size of
            // [20, 30] allows x from -10 to 10 and z from -15 to 15, edges included. The Y of half
            // is compared with z.
            var half = level.GroundSize * 0.5f;
            if (MathF.Abs(position.X) > half.X || MathF.Abs(position.Z) > half.Y)
            {
                throw Fail(at, $"lies off the ground, which reaches {Number(half.X)} to each side and {Number(half.Y)} forward and back");
            }
        }

        private static string Choices(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

        /// <summary>
        /// Position carries the meaning: entry i allows entry i of the map's projectile list. The
        /// count must therefore match exactly, and a shorter list is not padded.
        /// </summary>
        private List<bool> Flags(JsonElement e, string at)
        {
            RequireKind(e, JsonValueKind.Array, at, $"a list of {ProjectileFlagCount} true/false values");
            var flags = new List<bool>();
            int i = 0;
            // Items are checked before the count, so a wrong value is reported at its own index
            // even when the length is wrong too.
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw Fail($"{at}[{i}]", $"expected true or false, found {CheckedJson.Describe(item)}");
                }

                flags.Add(item.GetBoolean());
                i++;
            }

            if (flags.Count != ProjectileFlagCount)
            {
                throw Fail(at, $"has {flags.Count} entries; it needs {ProjectileFlagCount}, one per projectile kind");
            }

            return flags;
        }

        private JsonElement Required(JsonElement obj, string name, string at)
        {
            // TryGetProperty throws an InvalidOperationException on anything but an object, so the
            // kind is tested first to give an error that names the field. A key whose value is
            // null counts as present and fails later, on its kind.
            RequireKind(obj, JsonValueKind.Object, at, "an object");
            return obj.TryGetProperty(name, out var value) ? value : throw Fail(CheckedJson.Join(at, name), "is missing");
        }

        /// <summary>
        /// Refuses an empty text as well as a missing one; a text of spaces passes.
        /// </summary>
        private string RequiredString(JsonElement obj, string name, string at)
        {
            var e = Required(obj, name, at);
            RequireKind(e, JsonValueKind.String, CheckedJson.Join(at, name), "a text");
            var s = e.GetString()!;
            return s.Length == 0 ? throw Fail(CheckedJson.Join(at, name), "is empty") : s;
        }

        /// <summary>
        /// Null means only that the key is absent; a JSON null is refused as the wrong kind. The
        /// caller must have made sure that obj is an object.
        /// </summary>
        private string? OptionalString(JsonElement obj, string name, string at)
        {
            if (!obj.TryGetProperty(name, out var e))
            {
                return null;
            }

            RequireKind(e, JsonValueKind.String, CheckedJson.Join(at, name), "a text");
            return e.GetString();
        }

        /// <summary>
        /// Only a missing key reads as false; a text such as "true" in quotes is an error.
        /// </summary>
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
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // It returns false for 2.5 and for 3000000000, so fractions and numbers beyond the int
            // range both end here.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int value))
            {
                throw Fail(CheckedJson.Join(at, name), $"expected a whole number, found {CheckedJson.Describe(e)}");
            }

            return value;
        }

        private float Float(JsonElement obj, string name, string at) => FloatValue(Required(obj, name, at), CheckedJson.Join(at, name));

        /// <summary>
        /// The fallback covers a missing key only; a value of the wrong kind still fails.
        /// </summary>
        private float OptionalFloat(JsonElement obj, string name, string at, float fallback) =>
            obj.TryGetProperty(name, out var e) ? FloatValue(e, CheckedJson.Join(at, name)) : fallback;

        private float FloatValue(JsonElement e, string at)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double value))
            {
                throw Fail(at, $"expected a number, found {CheckedJson.Describe(e)}");
            }

            // A double can hold 1e39 but a float cannot, and the cast gives infinity. Refusing it
            // here means that later range checks and arithmetic see finite numbers only.
            float f = (float)value;
            return float.IsFinite(f) ? f : throw Fail(at, "is too large");
        }

        private Vector3 Vector3Of(JsonElement e, string at)
        {
            RequireKind(e, JsonValueKind.Array, at, "a list of three numbers [x, y, z]");
            // The length is tested before the indexing below, which would throw an exception
            // without a field name on a short list. Longer lists are refused too, not cut.
            if (e.GetArrayLength() != 3)
            {
                throw Fail(at, $"has {e.GetArrayLength()} numbers; it needs three [x, y, z]");
            }

            return new Vector3(FloatValue(e[0], $"{at}[0]"), FloatValue(e[1], $"{at}[1]"), FloatValue(e[2], $"{at}[2]"));
        }

        /// <summary>
        /// Takes the parent object and the key, where Vector3Of takes the value itself, because
        /// spawn points have no fixed key. X is the width and Y the depth.
        /// </summary>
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

        /// <summary>
        /// JSON true and false are two separate kinds, so true/false fields cannot use this test
        /// and are checked where they are read.
        /// </summary>
        private void RequireKind(JsonElement e, JsonValueKind kind, string at, string expected)
        {
            if (e.ValueKind != kind)
            {
                throw Fail(at, $"expected {expected}, found {CheckedJson.Describe(e)}");
            }
        }

        /// <summary>
        /// Builds the exception without throwing it. Callers write "throw Fail(...)", so the
        /// compiler knows that the path ends there, and it can stand inside conditional and switch
        /// expressions.
        /// </summary>
        private ContentFileException Fail(string field, string problem) => new(fileName, field, problem);
    }
}
