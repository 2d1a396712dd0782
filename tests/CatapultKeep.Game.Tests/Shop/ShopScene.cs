using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Shop;

/// <summary>
/// A game with a canvas, a coin label and the upgrade shop built as the main scene builds it,
/// still hidden. The shop's helpers open, close and click it as the level and the player do.
/// </summary>
internal sealed class ShopScene : IDisposable
{
    public ShopScene(IKeyValueStore? store = null)
    {
        Game = new GameFixture(store);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<UiCanvas>();
        var coinObject = new SceneObject("Coins");
        coinObject.SetParent(canvas, keepWorldPose: false);
        coinObject.AddComponent<UiRect>();
        CoinLabel = coinObject.AddComponent<UiText>();
        coinObject.AddComponent<Coins>().coins = CoinLabel;
        Game.Engine.Scene.Add(canvas);

        Panel = ShopPanel.Build(canvas);
        Shop = Panel.GetComponent<UnitUpdate>()!;
    }

    public GameFixture Game { get; }

    public IKeyValueStore Store => Game.Store;

    public SceneObject Panel { get; }

    public UnitUpdate Shop { get; }

    public UiText CoinLabel { get; }

    public ButtonControl Button(int place) => Shop.buttonControls[place];

    public string[] Captions => [.. Shop.buttonControls.Select(b => b.Text!.Text)];

    public bool[] Interactable => [.. Shop.buttonControls.Select(b => b.Button!.Interactable)];

    public int StoredIndex => Store.GetInt(UnitUpdate.IndexKey, -1);

    public int StoredFlag(int place) => Store.GetInt(Button(place).FlagKey, -1);

    public void Open() => Panel.SetActive(true);

    public void Close() => Panel.SetActive(false);

    /// <summary>Opens the shop and clicks one card as the player would; false when the card did not take the click.</summary>
    public bool Buy(int place)
    {
        Open();
        return Button(place).Button!.Click();
    }

    public void Dispose() => Game.Dispose();
}
