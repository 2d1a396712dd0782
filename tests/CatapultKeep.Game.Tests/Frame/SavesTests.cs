using System.Reflection;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Frame;

public sealed class SavesTests
{
    private static readonly FieldInfo[] s_fields = typeof(Saves).GetFields(BindingFlags.Public | BindingFlags.Static);

    [Fact]
    public void Empty_store_gives_the_defaults_and_makes_the_helper_object()
    {
        using var game = new GameFixture();

        Assert.Equal(0, Saves.Level);
        Assert.Equal(0, Saves.Location);
        Assert.Equal(100, Saves.Coins);
        Assert.True(Saves.Sounds);
        Assert.True(Saves.Vibro);
        Assert.Equal(0, Saves.Loop);
        Assert.All(s_fields.Where(f => f.Name.EndsWith("Count", StringComparison.Ordinal) || f.Name.EndsWith("Health", StringComparison.Ordinal) || f.Name.EndsWith("Damage", StringComparison.Ordinal)), f => Assert.Equal(0, f.GetValue(null)));
        var helper = game.Engine.Scene.FindRoot(GameStatusHelper.OBJECT_NAME);
        Assert.NotNull(helper);
        Assert.True(helper!.KeepAcrossLoads);
        Assert.Single(helper.Components);
    }

    [Fact]
    public void Stored_sounds_of_two_reads_false_and_is_stored_as_zero_next_save()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt("Sounds", 2);
        using var game = new GameFixture(store);

        Assert.False(Saves.Sounds);
        Saves.Save();
        Assert.Equal(0, store.GetInt("Sounds", -1));
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_fresh_load()
    {
        var store = new InMemoryKeyValueStore();
        using (new GameFixture(store))
        {
            int n = 1;
            foreach (var f in s_fields)
            {
                f.SetValue(null, f.FieldType == typeof(bool) ? false : n++ * 7);
            }

            Saves.Save();
        }

        var expected = s_fields.Select(f => f.GetValue(null)).ToArray();
        foreach (var f in s_fields)
        {
            f.SetValue(null, f.FieldType == typeof(bool) ? true : -1);
        }

        using var again = new GameFixture(store);
        Assert.Equal(31, s_fields.Length);
        Assert.Equal(expected, s_fields.Select(f => f.GetValue(null)).ToArray());
    }

    [Theory]
    [InlineData("pause", true)]
    [InlineData("resume", false)]
    [InlineData("focus lost", true)]
    [InlineData("focus gained", false)]
    public void Save_moments(string moment, bool saves)
    {
        var store = new InMemoryKeyValueStore();
        using var game = new GameFixture(store);
        Saves.Coins = 321;

        switch (moment)
        {
            case "pause": game.Engine.ReportPause(true); break;
            case "resume": game.Engine.ReportPause(false); break;
            case "focus lost": game.Engine.ReportFocus(false); break;
            default: game.Engine.ReportFocus(true); break;
        }

        Assert.Equal(saves, store.HasKey("Coins"));
    }

    [Fact]
    public void Quitting_saves()
    {
        var store = new InMemoryKeyValueStore();
        var game = new GameFixture(store);
        Saves.Level = 4;

        game.Dispose();

        Assert.Equal(4, store.GetInt("Level", -1));
    }

    [Fact]
    public void Second_create_makes_no_second_helper()
    {
        using var game = new GameFixture();
        GameStatusHelper.Create();
        game.Host.StepFrame();

        Assert.Single(game.Engine.Scene.RootObjects, o => o.Name == GameStatusHelper.OBJECT_NAME);
    }

    [Fact]
    public void Refused_save_leaves_every_key_as_it_was_and_says_so()
    {
        var inner = new InMemoryKeyValueStore();
        inner.SetInt("Coins", 100);
        inner.SetInt("Level", 2);
        var store = new FaultyKeyValueStore(inner);
        using var game = new GameFixture(store);
        Saves.Coins = 999;
        Saves.Level = 3;
        string? told = null;
        Saves.SaveFailed += Told;
        try
        {
            store.RefuseAllWrites = true;
            Saves.Save();
        }
        finally
        {
            Saves.SaveFailed -= Told;
            store.RefuseAllWrites = false;
        }

        Assert.True(Saves.LastSaveFailed);
        Assert.NotNull(told);
        Assert.Equal(100, inner.GetInt("Coins"));
        Assert.Equal(2, inner.GetInt("Level"));
        void Told(string why) => told = why;
    }
}
