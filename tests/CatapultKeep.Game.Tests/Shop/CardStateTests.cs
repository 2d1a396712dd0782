/*
 * Buys one card and checks that it is marked as bought, while the others show how many coins are
 * missing until the balance covers their price.
 */
namespace CatapultKeep.Game.Tests.Shop;

/// <summary>A card that cannot be bought says why: "Bought", or how many coins are missing.</summary>
public sealed class CardStateTests
{
    [Fact]
    public void ACardSaysBought_AndTheOthersSayHowManyCoinsAreMissing()
    {
        using var shop = new ShopScene();
        Saves.Coins = 80;
        Assert.True(shop.Buy(0));
        // The purchase closed the shop, so it is opened again. A card costs 50, which leaves 80 -
        // 50 = 30 coins, and the others ask for 20 more.
        shop.Open();
        shop.Game.Host.StepFrame();

        var states = shop.Shop.buttonControls.Select(b => b.GetComponent<CardState>()!).ToList();
        Assert.True(states[0].bought!.ActiveSelf);
        Assert.False(states[0].need!.SceneObject.ActiveSelf);
        for (int place = 1; place < states.Count; place++)
        {
            int cost = shop.Button(place).cost;
            Assert.False(states[place].bought!.ActiveSelf);
            Assert.True(states[place].need!.SceneObject.ActiveSelf);
            Assert.Equal($"Need {cost - Saves.Coins} more", states[place].need!.Text);
        }

        Saves.Coins = 500;
        // The shop stays open here, so one frame must be enough for the cards to notice the new
        // balance.
        shop.Game.Host.StepFrame();

        Assert.All(states.Skip(1), s => Assert.False(s.need!.SceneObject.ActiveSelf));
    }
}
