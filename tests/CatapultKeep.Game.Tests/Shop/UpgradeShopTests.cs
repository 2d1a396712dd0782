/*
 * Checks the upgrade shop, whose three cards show three neighbouring entries of a list of 27. A
 * purchase takes 50 coins, raises one field, stores the card's flag and closes the shop; the third
 * one moves the page on and clears the flags. Coins and upgrades are read from the static Saves,
 * the page start and the flags from the key-value store. Tests that need a certain page therefore
 * write it to the store before building the ShopScene, set the coins after that, and read the
 * cards once the shop is open.
 */
using System.Reflection;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Shop;

public sealed class UpgradeShopTests
{
    /// <summary>
    /// Found by reflection, so an int field added to Saves joins the before and after comparisons
    /// by itself.
    /// </summary>
    private static readonly FieldInfo[] s_intFields =
        [.. typeof(Saves).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(int))];

    /// <summary>Every upgrade: its caption, the saved field it raises and by how much.</summary>
    public static TheoryData<int, string, string, int> Upgrades => new()
    {
        { 0, "+1 Footman", nameof(Saves.FootmanCount), 1 },
        { 1, "+1 Archer", nameof(Saves.ArcherCount), 1 },
        { 2, "+5 HP Footman", nameof(Saves.FootmanHealth), 5 },
        { 3, "+5 HP Archer", nameof(Saves.ArcherHealth), 5 },
        { 4, "+5 Arrows", nameof(Saves.BigArrowCount), 5 },
        { 5, "+1 Knight", nameof(Saves.KnightCount), 1 },
        { 6, "+5 HP Knight", nameof(Saves.KnightHealth), 5 },
        { 7, "+1 Stone", nameof(Saves.StoneCount), 1 },
        { 8, "+1 Footman", nameof(Saves.FootmanCount), 1 },
        { 9, "+5 Arrows", nameof(Saves.BigArrowCount), 5 },
        { 10, "+1 Light cavalry", nameof(Saves.HorseCount), 1 },
        { 11, "+5 Damage Footman", nameof(Saves.FootmanDamage), 5 },
        { 12, "+5 Damage Archer", nameof(Saves.ArcherDamage), 5 },
        { 13, "+1 Archer", nameof(Saves.ArcherCount), 1 },
        { 14, "+5 Damage Knight", nameof(Saves.KnightDamage), 5 },
        { 15, "+1 Heavy cavalry", nameof(Saves.MammothCount), 1 },
        { 16, "+5 Damage Giant", nameof(Saves.BigManDamage), 5 },
        { 17, "+5 HP Reaper", nameof(Saves.ReaperHealth), 5 },
        { 18, "+5 HP Light cavalry", nameof(Saves.HorseHealth), 5 },
        { 19, "+5 HP Heavy cavalry", nameof(Saves.MammothHealth), 5 },
        { 20, "+1 Reaper", nameof(Saves.ReaperCount), 1 },
        { 21, "+5 Damage Light cavalry", nameof(Saves.HorseDamage), 5 },
        { 22, "+1  Giant", nameof(Saves.BigManCount), 1 },
        { 23, "+1 Heavy cavalry", nameof(Saves.MammothCount), 1 },
        { 24, "+5 Damage Reaper", nameof(Saves.ReaperDamage), 5 },
        { 25, "+5 Damage Heavy cavalry", nameof(Saves.MammothDamage), 5 },
        { 26, "+5 HP Giant", nameof(Saves.BigManHealth), 5 },
    };

    [Fact]
    public void Empty_store_shows_the_first_page_all_three_interactable()
    {
        using var scene = new ShopScene();

        scene.Open();

        Assert.Equal(["+1 Footman", "+1 Archer", "+5 HP Footman"], scene.Captions);
        Assert.Equal([true, true, true], scene.Interactable);
        Assert.Equal(0, scene.Shop.index);
        // One picture for each upgrade, in the same order, so card i on the first page shows
        // picture i.
        Assert.Equal(27, scene.Shop.Img.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(scene.Shop.Img[i], scene.Button(i).ImageOfButton!.Picture);
        }

        // Opening the shop does not write the page start; a missing key simply means the first
        // page.
        Assert.False(scene.Store.HasKey(UnitUpdate.IndexKey));
    }

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void A_purchase_takes_50_raises_only_its_field_stores_its_flag_and_closes_the_shop(int action, string caption, string field, int change)
    {
        var store = new InMemoryKeyValueStore();
        // Rounds down to the start of the upgrade's page: for action 14 the page starts at 14 - 2
        // = 12, and the card is at place 14 % 3 = 2.
        store.SetInt(UnitUpdate.IndexKey, action - (action % 3));
        using var scene = new ShopScene(store);
        Saves.Coins = 120;
        var before = SavedInts();

        scene.Open();
        int place = action % 3;
        Assert.Equal(caption, scene.Captions[place]);
        Assert.True(scene.Buy(place));

        var after = SavedInts();
        // Goes through all the saved ints, so a purchase that also changed some other field would
        // fail. For action 2, FootmanHealth must rise by 5, Coins must fall by 50 and the rest
        // must stay equal.
        foreach (var (name, value) in before)
        {
            int expected = name == field ? value + change : name == nameof(Saves.Coins) ? value - 50 : value;
            // Uses a message of its own, so that a failure names the field.
            Assert.True(expected == after[name], $"{name}: expected {expected}, was {after[name]}");
        }

        Assert.Equal("70", scene.CoinLabel.Text);
        Assert.Equal(1, scene.StoredFlag(place));
        Assert.False(scene.Panel.ActiveSelf);
        Assert.Equal(0, scene.Game.Engine.ExceptionCount);
    }

    [Fact]
    public void A_bought_card_stays_greyed_when_the_shop_opens_again()
    {
        using var scene = new ShopScene();
        Saves.Coins = 120;
        scene.Buy(1);

        scene.Open();

        Assert.Equal([true, false, true], scene.Interactable);
        Assert.False(scene.Button(1).isCkick);
        // The greyed card refuses the click, so the balance stays at 120 - 50 = 70.
        Assert.False(scene.Buy(1));
        Assert.Equal(70, Saves.Coins);
    }

    /// <summary>
    /// The price is 50 and a balance of exactly 50 is enough, so 49 and 50 lie on the two sides of
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void Cards_not_yet_bought_are_greyed_below_their_price(int coins, bool interactable)
    {
        using var scene = new ShopScene();
        Saves.Coins = coins;

        scene.Open();

        Assert.Equal([interactable, interactable, interactable], scene.Interactable);
        // isCkick turns false only for a bought card, so it stays true here even when the price
        // greys the card.
        Assert.All(scene.Shop.buttonControls, b => Assert.True(b.isCkick));
    }

    /// <summary>
    /// The page moves on by three, from 0 to 3. From 24 the next start would be 27, past the last
    /// entry, so the shop goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { "+5 HP Archer", "+5 Arrows", "+1 Knight" })]
    [InlineData(24, 0, new[] { "+1 Footman", "+1 Archer", "+5 HP Footman" })]
    public void The_third_purchase_turns_the_page_and_clears_the_flags(int page, int next, string[] nextCaptions)
    {
        var store = new InMemoryKeyValueStore();
        // For the first page the key is left out of the store, which is why the stored index
        // further down is expected to be -1.
        if (page != 0)
        {
            store.SetInt(UnitUpdate.IndexKey, page);
        }

        using var scene = new ShopScene(store);
        Saves.Coins = 500;

        // Bought in the order 0, 2, 1, so the page must turn on the third purchase and not on a
        // click on the last card.
        Assert.True(scene.Buy(0));
        Assert.True(scene.Buy(2));
        Assert.Equal(page == 0 ? -1 : page, scene.StoredIndex);
        Assert.True(scene.Buy(1));

        Assert.False(scene.Panel.ActiveSelf);
        Assert.Equal(next, scene.StoredIndex);
        Assert.Equal(next, scene.Shop.index);
        Assert.Equal([0, 0, 0], new[] { scene.StoredFlag(0), scene.StoredFlag(1), scene.StoredFlag(2) });
        // Three purchases at 50 each: 500 - 150 = 350.
        Assert.Equal(350, Saves.Coins);

        scene.Open();
        Assert.Equal(nextCaptions, scene.Captions);
        Assert.Equal([true, true, true], scene.Interactable);
    }

    [Fact]
    public void Opened_with_all_three_flags_set_turns_the_page_at_once_interactable_whatever_the_balance()
    {
        var store = new InMemoryKeyValueStore();
        using var scene = new ShopScene(store);
        // The flags are written straight to the store, without purchases, so the shop must find
        // them when it opens.
        foreach (var button in scene.Shop.buttonControls)
        {
            store.SetInt(button.FlagKey, 1);
        }

        // Less than the price of 50, so cards bound in the usual way would be greyed.
        Saves.Coins = 10;

        scene.Open();

        Assert.Equal(3, scene.StoredIndex);
        Assert.Equal(["+5 HP Archer", "+5 Arrows", "+1 Knight"], scene.Captions);
        // On the opening that turns the page the balance does not count, and the new cards can all
        // be clicked.
        Assert.Equal([true, true, true], scene.Interactable);
        Assert.Equal([0, 0, 0], new[] { scene.StoredFlag(0), scene.StoredFlag(1), scene.StoredFlag(2) });
    }

    [Fact]
    public void Closing_without_buying_keeps_the_page_and_the_flags()
    {
        using var scene = new ShopScene();
        Saves.Coins = 500;
        scene.Buy(0);
        scene.Buy(1);

        scene.Open();
        scene.Close();
        scene.Open();

        // Two purchases do not turn the page, so its start has still not been written.
        Assert.False(scene.Store.HasKey(UnitUpdate.IndexKey));
        Assert.Equal(0, scene.Shop.index);
        Assert.Equal(["+1 Footman", "+1 Archer", "+5 HP Footman"], scene.Captions);
        Assert.Equal([false, false, true], scene.Interactable);
        Assert.Equal(400, Saves.Coins);
    }

    /// <summary>
    /// The click closes the shop, whose closing rebinds every card (to the next page after the
    /// third purchase) while the click is still running its calls.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], nameof(Saves.FootmanCount), 1)]
    [InlineData(1, new[] { 0 }, nameof(Saves.ArcherCount), 1)]
    [InlineData(2, new[] { 0, 1 }, nameof(Saves.FootmanHealth), 5)]
    public void One_click_pays_once_and_applies_exactly_the_upgrade_it_showed(int place, int[] boughtBefore, string field, int change)
    {
        using var scene = new ShopScene();
        Saves.Coins = 500;
        // The earlier purchases set up the state of the page: with cards 0 and 1 bought, the click
        // on card 2 is the third purchase and turns the page while it runs.
        foreach (int earlier in boughtBefore)
        {
            scene.Buy(earlier);
        }

        scene.Open();
        var before = SavedInts();
        // Read before the click, because afterwards the card may already show an upgrade from the
        // next page.
        var shownCaption = scene.Captions[place];

        Assert.True(scene.Button(place).Button!.Click());

        var after = SavedInts();
        Assert.Equal(before[nameof(Saves.Coins)] - 50, after[nameof(Saves.Coins)]);
        Assert.Equal(before[field] + change, after[field]);
        // Exactly two values may differ, the coins and the raised field, so an upgrade from the
        // next page cannot have been applied as well.
        Assert.Equal(2, before.Count(kv => kv.Value != after[kv.Key]));
        Assert.Equal(field, UpgradeFieldOf(shownCaption));
        // The cards were bound several times by now, and each binding must leave one listener, or
        // a later click would pay more than once.
        Assert.Equal(1, scene.Button(place).Button!.OnClick.ListenerCount);
        Assert.Equal(1, scene.Button(place).Button!.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void A_purchase_through_the_pointer_pays_once()
    {
        using var scene = new ShopScene();
        Saves.Coins = 120;
        scene.Open();
        var ui = scene.Game.Engine.GetSystem<UiSystem>();
        // No frame has run since the shop opened, so the layout is made by hand before the card's
        // position is read.
        ui.Layout();
        var card = scene.Button(0).Button!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        var input = scene.Game.Engine.GetSystem<Input>();
        var pointer = new ScriptedInputSource();
        // Put in place after the layout, so the frames below read the pointer from this script.
        input.Source = pointer;

        pointer.Press(card);
        scene.Game.Host.StepFrame();
        pointer.Release();
        scene.Game.Host.StepFrame();
        // One frame more than the click needs, so that a second payment coming late would show in
        // the balance.
        scene.Game.Host.StepFrame();

        Assert.Equal(70, Saves.Coins);
        Assert.Equal(1, Saves.FootmanCount);
        Assert.False(scene.Panel.ActiveSelf);
    }

    [Fact]
    public void The_flags_are_found_again_after_a_restart()
    {
        var store = new InMemoryKeyValueStore();
        string[] keys;
        // The first scene is disposed at the end of the block, and the second gets the same store,
        // which is what a restart keeps.
        using (var first = new ShopScene(store))
        {
            Saves.Coins = 120;
            first.Buy(2);
            keys = [.. first.Shop.buttonControls.Select(b => b.FlagKey)];
        }

        using var second = new ShopScene(store);
        // Enough coins again, so a greyed card below can only be a bought one.
        Saves.Coins = 120;
        Assert.Equal(keys, second.Shop.buttonControls.Select(b => b.FlagKey));
        // Three different keys, so the flag of one card cannot mark another as bought.
        Assert.Equal(3, keys.Distinct().Count());

        second.Open();

        Assert.Equal([true, true, false], second.Interactable);
        Assert.False(second.Button(2).isCkick);
    }

    /// <summary>
    /// A start is valid from 0 to 24, since the third card shows entry start + 2 and the last entry
    /// is 26. So 25 and 26 are refused although entries exist there, while starts that are not
    /// multiples of three, such as 1 or 22, are kept.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(25, 0)]
    [InlineData(26, 0)]
    [InlineData(27, 0)]
    [InlineData(1000, 0)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(22, 22)]
    [InlineData(23, 23)]
    [InlineData(24, 24)]
    public void A_stored_page_start_is_used_as_stored_from_zero_to_the_last_full_page_else_the_first_page_shows(int stored, int page)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(UnitUpdate.IndexKey, stored);
        using var scene = new ShopScene(store);
        // The table above is in the shop's own order, so three rows from the page start give the
        // expected captions.
        var expected = Upgrades.Skip(page).Take(3).Select(row => (string)row[1]).ToArray();

        scene.Open();

        Assert.Equal(0, scene.Game.Engine.ExceptionCount);
        Assert.Equal(page, scene.Shop.index);
        Assert.Equal(expected, scene.Captions);
        Assert.Same(scene.Shop.Img[page + 2], scene.Button(2).ImageOfButton!.Picture);
    }

    /// <summary>
    /// From 1 the page moves to 4. From 23 it would move to 26, beyond the last valid start of 24,
    /// so it goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 4, new[] { nameof(Saves.ArcherCount), nameof(Saves.FootmanHealth), nameof(Saves.ArcherHealth) })]
    [InlineData(23, 0, new[] { nameof(Saves.MammothCount), nameof(Saves.ReaperDamage), nameof(Saves.MammothDamage) })]
    public void An_odd_page_start_turns_by_three_and_back_to_the_first_near_the_end(int stored, int next, string[] raised)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(UnitUpdate.IndexKey, stored);
        using var scene = new ShopScene(store);
        Saves.Coins = 500;
        var before = SavedInts();

        scene.Buy(0);
        scene.Buy(1);
        scene.Buy(2);

        Assert.Equal(next, scene.StoredIndex);
        var after = SavedInts();
        // Only the rise is checked here; the exact amounts are covered by the test of single
        // purchases.
        Assert.All(raised, field => Assert.True(after[field] > before[field], field));
        Assert.Equal(0, scene.Game.Engine.ExceptionCount);
    }

    [Fact]
    public void A_refused_store_write_still_pays_once_applies_the_upgrade_and_closes_the_shop()
    {
        var store = new FaultyKeyValueStore(new InMemoryKeyValueStore());
        using var scene = new ShopScene(store);
        Saves.Coins = 120;
        // Set after the scene is built, so the refusals begin with the purchase.
        store.RefuseAllWrites = true;

        Assert.True(scene.Buy(0));

        // Coins and upgrades are changed in Saves, so a failed write of the flag must not stop
        // them.
        Assert.Equal(70, Saves.Coins);
        Assert.Equal(1, Saves.FootmanCount);
        Assert.False(scene.Panel.ActiveSelf);
        Assert.Equal(0, scene.Game.Engine.ExceptionCount);
    }

    /// <summary>
    /// Copies the current values into a new dictionary, so a snapshot taken earlier does not change
    /// with the game. The fields are static, hence no object is passed to GetValue.
    /// </summary>
    private static Dictionary<string, int> SavedInts() => s_intFields.ToDictionary(f => f.Name, f => (int)f.GetValue(null)!);

    /// <summary>
    /// Some captions occur twice, such as "+1 Footman" at 0 and 8, but both rows name the same
    /// field, so taking the first is enough. An unknown caption throws and fails the test.
    /// </summary>
    private static string UpgradeFieldOf(string caption) =>
        Upgrades.Select(row => ((string)row[1], (string)row[2])).First(row => row.Item1 == caption).Item2;
}
