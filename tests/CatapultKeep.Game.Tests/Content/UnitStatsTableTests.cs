/*
 * Tests UnitStatsTable from two sides: the shipped file must parse and hold what the game's
 * content asks for, and damaged copies of it must be refused with a message that names the file
 * and the field. The damaged copies are made in memory by editing the shipped text, so the cases
 * depend on the exact wording, spacing and numbers of the shipped units.json. Changing a stat
 * there can mean changing the search texts here.
 */
namespace CatapultKeep.Game.Tests.Content;

public sealed class UnitStatsTableTests
{
    /// <summary>
    /// Read once, when the class is initialised. The rows below edit copies, because strings cannot
    /// change, so no case sees the damage of another.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(UnitStatsTable.DefaultPath);

    /// <summary>
    /// Each row is a label, the damaged text and the start of the message it must give. Replace
    /// changes each match in the file, so the longer searches run on into the next soldier's key to
    /// pin down one soldier; they need a plain newline and four spaces before that key. Renaming a
    /// known key, as with KnightPhysic, must be reported as an unknown field under the new name and
    /// not as a missing soldier.
    /// </summary>
    public static TheoryData<string, string, string> DamagedTables => new()
    {
        { "empty", "", "units.json is empty" },
        { "not JSON", Shipped[..200], "units.json is not valid JSON" },
        { "missing soldier", Shipped.Replace("\"KnightPhysic\"", "\"KnightPhysik\"", StringComparison.Ordinal), "units.json: soldiers.KnightPhysik is not a known field" },
        { "missing field", Shipped.Replace("\"unitCount\": 2, \"health\": 60,", "\"unitCount\": 2,", StringComparison.Ordinal), "units.json: soldiers.FootmanPhysic.health is missing" },
        { "repeated field", Shipped.Replace("\"damage\": 12,", "\"damage\": 12, \"damage\": 1200,", StringComparison.Ordinal), "units.json: soldiers.FootmanPhysic.damage appears twice" },
        { "misspelt field", Shipped.Replace("\"damage\": 12,", "\"damgae\": 12,", StringComparison.Ordinal), "units.json: soldiers.FootmanPhysic.damgae is not a known field" },
        { "wrong type", Shipped.Replace("\"health\": 60,", "\"health\": \"sixty\",", StringComparison.Ordinal), "units.json: soldiers.FootmanPhysic.health expected a whole number, found the text \"sixty\"" },
        { "no health", Shipped.Replace("\"health\": 60,", "\"health\": 0,", StringComparison.Ordinal), "units.json: soldiers.FootmanPhysic.health must be at least 1" },
        { "unknown attack", Shipped.Replace("\"attack\": \"Mili\", \"mass\": 15.5 },\n    \"ArcherPhysic\"", "\"attack\": \"Sword\", \"mass\": 15.5 },\n    \"ArcherPhysic\"", StringComparison.Ordinal), "units.json: soldiers.FootmanPhysic.attack expected one of \"Mili\", \"Middle\", \"Range\"" },
        { "archer without angle", Shipped.Replace("\"arrowAngle\": 35, \"mass\": 15.5 },\n    \"KnightPhysic\"", "\"mass\": 15.5 },\n    \"KnightPhysic\"", StringComparison.Ordinal), "units.json: soldiers.ArcherPhysic.arrowAngle is missing" },
        { "angle on a fighter", Shipped.Replace("\"attack\": \"Mili\", \"mass\": 15.5 },\n    \"ArcherPhysic\"", "\"attack\": \"Mili\", \"arrowAngle\": 10, \"mass\": 15.5 },\n    \"ArcherPhysic\"", StringComparison.Ordinal), "units.json: soldiers.FootmanPhysic.arrowAngle belongs to archers only" },
        { "no mass", Shipped.Replace("\"Stone\": { \"unitCount\": 1, \"damage\": 45, \"mass\": 50 }", "\"Stone\": { \"unitCount\": 1, \"damage\": 45, \"mass\": 0 }", StringComparison.Ordinal), "units.json: projectiles.Stone.mass must be above 0" },
        { "distance on a stone", Shipped.Replace("\"Stone\": { \"unitCount\": 1, \"damage\": 45, \"mass\": 50 }", "\"Stone\": { \"unitCount\": 1, \"damage\": 45, \"mass\": 50, \"distance\": 3 }", StringComparison.Ordinal), "units.json: projectiles.Stone.distance belongs to the bomb only" },
        { "missing enemy", Shipped.Replace("\"EnemyBrute\": {", "\"Brute\": {", StringComparison.Ordinal), "units.json: enemies.Brute is not a known field" },
        { "missing castle", Shipped.Replace("\"castle\": { \"health\": 1500 },", "", StringComparison.Ordinal), "units.json: castle is missing" },
        { "negative force", Shipped.Replace("\"defaultForce\": 25,", "\"defaultForce\": -25,", StringComparison.Ordinal), "units.json: launcher.defaultForce must be above 0" },
    };

    [Fact]
    public void The_shipped_table_has_every_kind_the_content_builds()
    {
        var table = UnitStatsTable.Read(UnitStatsTable.DefaultPath);

        // The name doubles as the assertion message, so a failure says which kind the table lacks.
        foreach (var name in TemplateNames.Soldiers.Concat(TemplateNames.Enemies).Concat(TemplateNames.Projectiles))
        {
            Assert.True(table.Contains(name), name);
        }

        Assert.Equal(Unit.ClassAttack.Range, table[TemplateNames.Archer].Attack);
        Assert.True(table[TemplateNames.Archer].ArrowAngle > 0f);
        Assert.True(table[TemplateNames.Bomb].Distance > 0f);
        Assert.True(table.CastleHealth > 0);
        Assert.True(table.Launcher.DefaultForce > 0f);
    }

    [Fact]
    public void The_launch_masses_match_the_launchers_pushes_so_shots_follow_the_preview()
    {
        // The launcher pushes a foot soldier with 15.5 times the launch strength, a stone with 50
        // times and a rider with once the strength; the preview draws a body leaving at the strength.
        var table = UnitStatsTable.Read(UnitStatsTable.DefaultPath);

        // Dividing the push by the mass gives the launch speed: at strength 10 a foot soldier is
        // pushed with 155, and 155 / 15.5 is 10 again, the speed the preview draws. With another
        // mass the shot would leave its drawn path.
        foreach (var name in new[] { TemplateNames.Footman, TemplateNames.Archer, TemplateNames.Knight, TemplateNames.Bigman, TemplateNames.Reaper })
        {
            Assert.Equal(15.5f, table[name].Mass);
        }

        Assert.Equal(1f, table[TemplateNames.Horse].Mass);
        Assert.Equal(1f, table[TemplateNames.Mammoth].Mass);
        Assert.Equal(50f, table[TemplateNames.Stone].Mass);
        Assert.Equal(50f, table[TemplateNames.Bomb].Mass);
    }

    /// <summary>
    /// The first argument only labels the case in the test results, so the method discards it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_table_is_refused_with_a_message_naming_the_file_and_the_field(string _, string json, string expected)
    {
        // Replace returns the text unchanged when its search finds nothing. Without this check, an
        // edit to units.json that broke a search text would show up only as a puzzling missing
        // exception.
        Assert.NotEqual(Shipped, json);

        var ex = Assert.Throws<ContentFileException>(() => UnitStatsTable.Parse("units.json", json));

        // Only the start is compared, so a message may go on with further detail after the
        // expected part.
        Assert.StartsWith(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_table_file_is_reported_by_name()
    {
        // A fresh directory makes sure that the folder exists and the file does not.
        var dir = Directory.CreateTempSubdirectory("ck-units-");
        try
        {
            var ex = Assert.Throws<ContentFileException>(() => UnitStatsTable.Read(Path.Combine(dir.FullName, "units.json")));

            // The message must begin with the bare file name, although Read was given the full
            // path.
            Assert.StartsWith("units.json cannot be read", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
