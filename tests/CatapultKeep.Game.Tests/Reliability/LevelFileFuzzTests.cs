using System.Globalization;
using System.Text.Json.Nodes;
using CsCheck;

namespace CatapultKeep.Game.Tests.Reliability;

/// <summary>
/// Whatever bytes sit in a level file, the reader either returns a level or throws a
/// <see cref="ContentFileException"/> that names the file: nothing else may reach the game.
/// </summary>
public sealed class LevelFileFuzzTests
{
    private const string FileName = "Level_5.json";

    internal static readonly string[] Shipped = Enumerable.Range(0, GameBootstrap.LevelCount)
        .Select(i => File.ReadAllText(Path.Combine(LevelTemplateSource.DefaultDirectory, LevelTemplateSource.FileNameFor(i))))
        .ToArray();

    /// <summary>Values a damaged or hand-edited file might hold in place of the right one.</summary>
    private static readonly Func<JsonNode?>[] Replacements =
    [
        () => null,
        () => JsonValue.Create("NaN"),
        () => JsonValue.Create(""),
        () => JsonValue.Create(true),
        () => JsonValue.Create(-1),
        () => JsonValue.Create(0),
        () => JsonValue.Create(1e308),
        () => JsonValue.Create(-1e308),
        () => JsonValue.Create(long.MaxValue),
        () => JsonValue.Create(2.5),
        () => JsonNode.Parse("1e999"),
        () => new JsonArray(),
        () => new JsonArray(1, 2),
        () => new JsonArray(1e300, 0, 0),
        () => new JsonObject(),
        () => JsonValue.Create("North"),
        () => JsonValue.Create("Nobody"),
    ];

    /// <summary>One change to a file: what to do, where (an index into its nodes or text), and with what.</summary>
    internal readonly record struct Mutation(int Kind, int Where, int With);

    /// <summary>The kinds of change: 0 truncate, 1 a stray character, 2 delete a node, 3 replace it, 4 copy it, 5 scale a number.</summary>
    internal const int MutationKinds = 6;

    /// <summary>Factors a number is scaled by: a sign flip, a hundredth, ... a thousandfold.</summary>
    private static readonly double[] Scales = [-1, 0, 0.01, 0.5, 3, 10, 100, 1000, 1e6, 1e20];

    /// <summary>Kinds for levels meant to pass the reader: mostly numbers scaled, then nodes replaced, deleted or copied.</summary>
    private static readonly int[] PlayableKinds = [5, 5, 5, 5, 5, 3, 3, 2, 2, 4];

    private static readonly Gen<Mutation> MutationGen =
        Gen.Select(Gen.Int[0, MutationKinds - 1], Gen.Int[0, int.MaxValue], Gen.Int[0, Replacements.Length - 1], (k, w, v) => new Mutation(k, w, v));

    private static readonly Gen<string> MutatedLevel =
        Gen.Select(Gen.Int[0, GameBootstrap.LevelCount - 1], MutationGen.Array[1, 4], (file, changes) => Mutate(Shipped[file], changes));

    [Fact]
    public void Mutated_shipped_levels_give_a_level_or_a_message_naming_the_file() =>
        MutatedLevel.Sample(json => ReadsCleanly(json), iter: 3000);

    [Fact]
    public void Random_text_gives_a_message_naming_the_file() =>
        Gen.String.Sample(text => ReadsCleanly(text), iter: 3000);

    [Fact]
    public void The_shipped_levels_are_read_without_change()
    {
        foreach (var json in Shipped)
        {
            ReadsCleanly(json);
            Assert.NotNull(LevelFileReader.Parse(FileName, json));
        }
    }

    private static void ReadsCleanly(string json)
    {
        try
        {
            LevelFileReader.Parse(FileName, json);
        }
        catch (ContentFileException ex)
        {
            Assert.StartsWith(FileName, ex.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", ex.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>A shipped level with 1 to 4 changes drawn from <paramref name="random"/>, of the kinds that often keep it readable.</summary>
    internal static string RandomMutation(Random random)
    {
        var changes = new Mutation[random.Next(1, 5)];
        for (int i = 0; i < changes.Length; i++)
        {
            changes[i] = new Mutation(PlayableKinds[random.Next(PlayableKinds.Length)], random.Next(), random.Next(Replacements.Length));
        }

        return Mutate(Shipped[random.Next(Shipped.Length)], changes);
    }

    internal static string Mutate(string json, Mutation[] changes)
    {
        foreach (var change in changes)
        {
            json = Apply(json, change);
        }

        return json;
    }

    private static string Apply(string json, Mutation change)
    {
        switch (change.Kind)
        {
            case 0:
                return json[..(change.Where % (json.Length + 1))];
            case 1:
                int at = change.Where % (json.Length + 1);
                return json[..at] + "{}[],:\"-.e9 NaN"[change.With % 15] + json[at..];
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (System.Text.Json.JsonException)
        {
            return json;
        }

        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        if (change.Kind == 5)
        {
            // Scaling is for numbers only: draw among them.
            nodes = [root!, .. nodes.Where(n => n is JsonValue v && v.TryGetValue(out double _))];
        }

        if (nodes.Count < 2)
        {
            return json;
        }

        var target = nodes[1 + (change.Where % (nodes.Count - 1))];
        var parent = target.Parent!;
        switch (change.Kind)
        {
            case 2 when parent is JsonObject o:
                o.Remove(target.GetPropertyName());
                break;
            case 2 when parent is JsonArray a:
                a.Remove(target);
                break;
            case 3 when parent is JsonObject o:
                o[target.GetPropertyName()] = Replacements[change.With]();
                break;
            case 3 when parent is JsonArray a:
                a[a.IndexOf(target)] = Replacements[change.With]();
                break;
            case 5 when target is JsonValue v && v.TryGetValue(out double number) && double.IsFinite(number * Scales[change.With % Scales.Length]):
                var scaled = JsonValue.Create(number * Scales[change.With % Scales.Length]);
                if (parent is JsonObject po)
                {
                    po[target.GetPropertyName()] = scaled;
                }
                else if (parent is JsonArray pa)
                {
                    pa[pa.IndexOf(target)] = scaled;
                }

                break;
            case 5:
                break;
            default:
                // A copy of the node under a fresh name or at the end: duplicates and extra entries.
                if (parent is JsonObject obj)
                {
                    obj[string.Create(CultureInfo.InvariantCulture, $"extra{change.With}")] = target.DeepClone();
                }
                else if (parent is JsonArray arr)
                {
                    arr.Add(target.DeepClone());
                }

                break;
        }

        return root!.ToJsonString();
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null)
        {
            return;
        }

        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                {
                    Collect(child, into);
                }

                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    Collect(child, into);
                }

                break;
        }
    }
}
