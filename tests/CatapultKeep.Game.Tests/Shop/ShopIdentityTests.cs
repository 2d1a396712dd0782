using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Shop;

/// <summary>The shop's bought flags on the real store, across kinds of start of the game.</summary>
public sealed class ShopIdentityTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("ck-shop-ids-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>A start as the desktop makes it (with the bot attached first, or not), after <paramref name="objectsBefore"/> other objects.</summary>
    private T WithAStart<T>(bool bot, Func<List<ButtonControl>, T> look, int objectsBefore = 0)
    {
        GameFixture.ResetStatics(new InMemoryKeyValueStore());
        using var host = new HeadlessHost();
        for (int i = 0; i < objectsBefore; i++)
        {
            host.Engine.Scene.Add(new SceneObject("Other"));
        }

        using var session = GameBootstrap.Start(host.Engine, _dir.FullName, bot ? 0f : null);
        var result = look(Interface.Instance!.updater!.GetComponent<UnitUpdate>()!.buttonControls);
        host.Engine.Shutdown();
        return result;
    }

    private static string[] Keys(List<ButtonControl> buttons) => [.. buttons.Select(b => b.FlagKey)];

    [Fact]
    public void The_buttons_have_the_same_store_keys_in_every_kind_of_start()
    {
        var plain = WithAStart(bot: false, Keys);

        Assert.Equal(3, plain.Distinct().Count());
        Assert.Equal(plain, WithAStart(bot: true, Keys));
        Assert.Equal(plain, WithAStart(bot: false, Keys, objectsBefore: 5));
    }

    [Fact]
    public void A_flag_bought_with_the_bot_is_found_without_it_and_the_other_way_round()
    {
        WithAStart(bot: true, buttons => Buy(buttons[1]));
        WithAStart(bot: false, buttons => Buy(buttons[2]));

        bool[] bought = WithAStart(bot: false, buttons => buttons.Select(IsBought).ToArray());
        Assert.Equal([false, true, true], bought);
        Assert.Equal(bought, WithAStart(bot: true, buttons => buttons.Select(IsBought).ToArray()));
    }

    /// <summary>
    /// The identities the buttons took from the order of creation before they were fixed: a plain
    /// start (771, 791, 811 when the shop's rules were last checked; 769, 789, 809 later) and a
    /// start with the bot (773, 793, 813).
    /// </summary>
    [Theory]
    [InlineData("771", 0)]
    [InlineData("791", 1)]
    [InlineData("809", 2)]
    [InlineData("773", 0)]
    [InlineData("813", 2)]
    public void A_flag_stored_before_the_identities_were_fixed_is_still_found(string key, int place)
    {
        using (var store = SqliteKeyValueStore.Open(DataFolder.StorePath(_dir.FullName)))
        {
            store.SetInt(key, 1);
        }

        foreach (bool bot in new[] { false, true })
        {
            bool[] bought = WithAStart(bot, buttons => buttons.Select(IsBought).ToArray());
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == place), bought);
        }

        // Once the page turns, the cleared flag is the one read, not the old one.
        bool[] cleared = WithAStart(bot: false, buttons =>
        {
            buttons[place].ClearButton();
            return buttons.Select(IsBought).ToArray();
        });
        Assert.Equal([false, false, false], cleared);
        Assert.Equal([false, false, false], WithAStart(bot: true, buttons => buttons.Select(IsBought).ToArray()));
    }

    private static bool Buy(ButtonControl button)
    {
        button.OnButtonClick();
        return true;
    }

    private static bool IsBought(ButtonControl button)
    {
        button.ShowButton();
        return !button.isCkick;
    }
}
