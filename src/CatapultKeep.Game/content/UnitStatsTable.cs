/*
 * Turns the JSON text of the unit table into stats looked up by template name, plus the castle's
 * health and the launcher's settings. Read loads the text and hands it to Parse, which fills a new
 * table section by section through one CheckedJson that carries the file name for its errors. The
 * names to read come from the TemplateNames lists, not from the JSON. Parse returns the table only
 * after the last section, so a failed read leaves no half-filled one, and nothing here changes it
 * afterwards.
 */
using System.Text.Json;

namespace CatapultKeep.Game;

/// <summary>
/// The stats of every template the content builds, read from content/units.json: soldiers,
/// enemies, projectiles, the castle and the launcher. Every field is checked when the file is
/// read; a mistake stops the read with a <see cref="ContentFileException"/> naming the file and
/// the field.
/// </summary>
public sealed class UnitStatsTable
{
    public const string FileName = "units.json";

    /// <summary>
    /// A new fighter field has to be added both here and in ReadFighters. "arrowAngle" is listed
    /// for every fighter; ReadFighters then narrows it by attack.
    /// </summary>
    private static readonly string[] s_fighterKeys = ["unitCount", "health", "damage", "speed", "attack", "mass", "arrowAngle"];
    /// <summary>
    /// There is no speed or attack here, so projectiles keep the UnitStats defaults for both, such
    /// as a speed of 0.
    /// </summary>
    private static readonly string[] s_projectileKeys = ["unitCount", "health", "damage", "mass", "distance"];
    private static readonly string[] s_launcherKeys = ["sensivityRotate", "maxHorisontalRotate", "maxUpVerticalRotate", "maxDownVerticalRotate", "defaultForce", "addForce", "startTilt"];

    /// <summary>
    /// Soldiers, enemies and projectiles share this one map, matched case-sensitively. Names must
    /// differ across the three lists, since a later section would overwrite an earlier entry.
    /// </summary>
    private readonly Dictionary<string, UnitStats> _entries = new(StringComparer.Ordinal);

    private UnitStatsTable()
    {
    }

    /// <summary>The shipped table, next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Health of the castle's main point.</summary>
    public int CastleHealth { get; private set; }

    public LauncherSettings Launcher { get; private set; } = new();

    public static UnitStatsTable Read(string path)
    {
        string fileName = Path.GetFileName(path);
        string text;
        // Missing files and denied access become content errors; other exceptions, such as the one
        // for an empty path, pass through unchanged.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The field is empty because the failure concerns the whole file.
            throw new ContentFileException(fileName, "", $"cannot be read ({ex.Message})");
        }

        return Parse(fileName, text);
    }

    public static UnitStatsTable Parse(string fileName, string json)
    {
        var reader = new CheckedJson(fileName);
        // The document is disposed when Parse returns, and its elements with it, so the table
        // keeps plain numbers and no JsonElement.
        using var document = reader.Parse(json);
        var root = document.RootElement;
        reader.RequireObject(root, "");
        reader.OnlyKnownKeys(root, "", "soldiers", "enemies", "projectiles", "castle", "launcher");

        var table = new UnitStatsTable();
        table.ReadFighters(reader, reader.Object(root, "soldiers", ""), "soldiers", TemplateNames.Soldiers);
        table.ReadFighters(reader, reader.Object(root, "enemies", ""), "enemies", TemplateNames.Enemies);
        table.ReadProjectiles(reader, reader.Object(root, "projectiles", ""));

        var castle = reader.Object(root, "castle", "");
        reader.OnlyKnownKeys(castle, "castle", "health");
        table.CastleHealth = reader.Int(castle, "health", "castle", 1);

        var launcher = reader.Object(root, "launcher", "");
        reader.OnlyKnownKeys(launcher, "launcher", s_launcherKeys);
        // Only addForce is read as optional, and its bound of float.MinValue lets it be negative.
        // The three turn limits may be 0, while startTilt is held from -89 up, so -25 passes and
        // -90 does not.
        table.Launcher = new LauncherSettings
        {
            SensivityRotate = reader.Float(launcher, "sensivityRotate", "launcher", 0f, above: true),
            MaxHorisontalRotate = reader.Float(launcher, "maxHorisontalRotate", "launcher", 0f),
            MaxUpVerticalRotate = reader.Float(launcher, "maxUpVerticalRotate", "launcher", 0f),
            MaxDownVerticalRotate = reader.Float(launcher, "maxDownVerticalRotate", "launcher", 0f),
            DefaultForce = reader.Float(launcher, "defaultForce", "launcher", 0f, above: true),
            AddForce = reader.OptionalFloat(launcher, "addForce", "launcher", 0f, float.MinValue),
            StartTilt = reader.Float(launcher, "startTilt", "launcher", -89f),
        };
        return table;
    }

    /// <summary>The stats of the template <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">No template of that name is in the table.</exception>
    public UnitStats this[string name] =>
        _entries.TryGetValue(name, out var stats) ? stats : throw new KeyNotFoundException($"{FileName} has no entry \"{name}\".");

    public bool Contains(string name) => _entries.ContainsKey(name);

    private void ReadFighters(CheckedJson reader, JsonElement section, string at, IReadOnlyList<string> names)
    {
        reader.OnlyKnownKeys(section, at, [.. names]);
        foreach (var name in names)
        {
            var e = reader.Object(section, name, at);
            string path = CheckedJson.Join(at, name);
            reader.OnlyKnownKeys(e, path, s_fighterKeys);
            // Read before the other fields because it decides whether arrowAngle is required or
            // forbidden.
            var attack = reader.Enum<Unit.ClassAttack>(e, "attack", path);
            float arrowAngle = 0f;
            if (attack == Unit.ClassAttack.Range)
            {
                arrowAngle = reader.Float(e, "arrowAngle", path, 0f, above: true);
                if (arrowAngle >= 90f)
                {
                    throw reader.Fail($"{path}.arrowAngle", "must be below 90 degrees");
                }
            }
            else if (e.TryGetProperty("arrowAngle", out _))
            {
                // Presence alone is tested, so even an arrowAngle of 0 is refused for a fighter
                // that is not Range.
                throw reader.Fail($"{path}.arrowAngle", "belongs to archers only (attack \"Range\")");
            }

            // A unitCount or damage of 0 is accepted, but health starts at 1.
            _entries[name] = new UnitStats
            {
                UnitCount = reader.Int(e, "unitCount", path, 0),
                Health = reader.Int(e, "health", path, 1),
                Damage = reader.Int(e, "damage", path, 0),
                Speed = reader.Float(e, "speed", path, 0f, above: true),
                Attack = attack,
                Mass = reader.Float(e, "mass", path, 0f, above: true),
                ArrowAngle = arrowAngle,
            };
        }
    }

    private void ReadProjectiles(CheckedJson reader, JsonElement section)
    {
        const string at = "projectiles";
        reader.OnlyKnownKeys(section, at, [.. TemplateNames.Projectiles]);
        foreach (var name in TemplateNames.Projectiles)
        {
            var e = reader.Object(section, name, at);
            string path = CheckedJson.Join(at, name);
            // The arrow is checked twice: against this wider list, then against "mass" alone.
            reader.OnlyKnownKeys(e, path, s_projectileKeys);
            bool isArrow = name == TemplateNames.Arrow;
            bool isBomb = name == TemplateNames.Bomb;
            if (isArrow)
            {
                // An archer's arrow takes its damage from the archer; only its body is tuned here.
                reader.OnlyKnownKeys(e, path, "mass");
            }

            if (!isBomb && e.TryGetProperty("distance", out _))
            {
                throw reader.Fail($"{path}.distance", "belongs to the bomb only");
            }

            // An arrow given only a mass of 2 gets count 1, health 1, damage 0 and distance 0. The
            // conditions skip fields the checks above forbid, and health may be left out for any
            // projectile.
            _entries[name] = new UnitStats
            {
                UnitCount = isArrow ? 1 : reader.Int(e, "unitCount", path, 0),
                Health = e.TryGetProperty("health", out _) ? reader.Int(e, "health", path, 1) : 1,
                Damage = isArrow ? 0 : reader.Int(e, "damage", path, 0),
                Mass = reader.Float(e, "mass", path, 0f, above: true),
                Distance = isBomb ? reader.Float(e, "distance", path, 0f, above: true) : 0f,
            };
        }
    }
}
