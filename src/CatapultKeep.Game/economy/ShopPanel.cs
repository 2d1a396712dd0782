using System.Globalization;
using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Builds the upgrade shop's widgets: a framed panel with a title ribbon and three upgrade cards,
/// each with its picture, caption and a price tag, wired to <see cref="ButtonControl"/> and
/// <see cref="UnitUpdate"/>. Sizes are in the canvas's 1920 x 1080 reference units.
/// </summary>
public static class ShopPanel
{
    /// <summary>The panel's size.</summary>
    public static readonly Vector2 PanelSize = new(1060f, 580f);

    /// <summary>
    /// Where the panel's centre sits from the screen's centre: high enough that the start prompt,
    /// shown with the shop a little below the middle of the screen, stays in view, and narrow
    /// enough to leave the level and coin panel in the top-left corner uncovered.
    /// </summary>
    public static readonly Vector2 PanelOffset = new(0f, -170f);

    /// <summary>
    /// The cards' identities in the store: the first card's, and the step to the next. They are
    /// the numbers a plain start gave the cards when their identities still came from the order of
    /// creation, so the flags of a store from then are found under them directly.
    /// </summary>
    private const int FirstCardIdentity = 771;
    private const int CardIdentityStep = 20;

    private static readonly Vector2 CardSize = new(310f, 440f);
    private const float CardSpacing = 340f;

    private static readonly Color FrameColor = new(0.3f, 0.19f, 0.11f);
    private static readonly Color ParchmentColor = new(0.96f, 0.9f, 0.76f);
    private static readonly Color RibbonColor = new(0.74f, 0.17f, 0.15f);
    private static readonly Color CardColor = new(1f, 0.98f, 0.93f);
    private static readonly Color InkColor = new(0.24f, 0.16f, 0.1f);
    private static readonly Color TagColor = new(0.28f, 0.18f, 0.1f);
    private static readonly Color BoughtColor = new(0.2f, 0.55f, 0.27f);
    private static readonly Color NeedColor = new(0.72f, 0.12f, 0.1f);

    /// <summary>
    /// Builds the shop under <paramref name="parent"/> (a live widget or one of a tree not yet in
    /// the scene) and returns the panel object: hidden, as the level shows it when it offers the
    /// shop. The panel is the one to hand to the HUD as its shop.
    /// </summary>
    public static SceneObject Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);

        var panel = new SceneObject("Shop");
        panel.SetActive(false);
        panel.AddComponent<UiRect>().SetAnchor(new(0.5f, 0.5f), new(0.5f, 0.5f), PanelOffset, PanelSize);
        // The frame takes the UI ray cast, so a tap on the shop that misses a card does not reach
        // the full-screen start prompt under it.
        var frame = panel.AddComponent<UiImage>();
        frame.Color = FrameColor;
        frame.CornerRadius = 44f;

        var inner = Child(panel, "Parchment");
        inner.AddComponent<UiRect>().Stretch(16f, 16f, 16f, 16f);
        var parchment = inner.AddComponent<UiImage>();
        parchment.Color = ParchmentColor;
        parchment.CornerRadius = 32f;
        parchment.RaycastTarget = false;

        var ribbon = Child(panel, "Title");
        ribbon.AddComponent<UiRect>().SetAnchor(new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 8f), new(560f, 108f));
        var ribbonImage = ribbon.AddComponent<UiImage>();
        ribbonImage.Color = RibbonColor;
        ribbonImage.CornerRadius = 24f;
        var title = Label(ribbon, "Text", "UPGRADES", 64f, Color.White);
        title.SceneObject.GetComponent<UiRect>()!.Stretch();

        var coin = Icons.Coin();
        var shop = panel.AddComponent<UnitUpdate>();
        shop.Img = ShopPictures.Build();
        for (int i = 0; i < UnitUpdate.PageSize; i++)
        {
            float x = (i - 1) * CardSpacing;
            shop.buttonControls.Add(Card(panel, i, new Vector2(x, 20f), coin));
        }

        // The shop leaves the keys to the whole screen (its cards and the start prompt behind it).
        panel.AddComponent<UiPanel>().Modal = false;
        Attach(panel, parent);
        return panel;
    }

    /// <summary>One upgrade card: the whole card is the button and greys out when it cannot be bought.</summary>
    private static ButtonControl Card(SceneObject panel, int place, Vector2 position, Picture coin)
    {
        var card = Child(panel, $"Upgrade {place + 1}");
        card.AddComponent<UiRect>().SetAnchor(new(0.5f, 0.5f), new(0.5f, 0.5f), position, CardSize);
        var cardImage = card.AddComponent<UiImage>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 28f;
        var button = card.AddComponent<UiButton>();
        button.TargetGraphic = cardImage;

        var pictureObject = Child(card, "Picture");
        pictureObject.AddComponent<UiRect>().SetAnchor(new(0.5f, 0f), new(0.5f, 0f), new(0f, 20f), new(200f, 200f));
        var picture = pictureObject.AddComponent<UiImage>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var caption = Label(card, "Caption", string.Empty, 36f, InkColor);
        caption.SceneObject.GetComponent<UiRect>()!.SetAnchor(new(0.5f, 0f), new(0.5f, 0f), new(0f, 236f), new(290f, 100f));
        caption.WrapText = true;
        caption.Shadow = false;

        var tag = Child(card, "Price");
        tag.AddComponent<UiRect>().SetAnchor(new(0.5f, 1f), new(0.5f, 1f), new(0f, -20f), new(190f, 70f));
        var tagImage = tag.AddComponent<UiImage>();
        tagImage.Color = TagColor;
        tagImage.CornerRadius = 35f;
        tagImage.RaycastTarget = false;

        var coinObject = Child(tag, "Coin");
        coinObject.AddComponent<UiRect>().SetAnchor(new(0f, 0.5f), new(0f, 0.5f), new(12f, 0f), new(54f, 54f));
        var coinImage = coinObject.AddComponent<UiImage>();
        coinImage.Picture = coin;
        coinImage.RaycastTarget = false;

        var control = card.AddComponent<ButtonControl>();
        control.identity = FirstCardIdentity + (place * CardIdentityStep);
        var price = Label(tag, "Cost", control.cost.ToString(CultureInfo.CurrentCulture), 44f, Color.White);
        price.SceneObject.GetComponent<UiRect>()!.SetAnchor(new(1f, 0.5f), new(1f, 0.5f), new(-22f, 0f), new(100f, 60f));
        price.Alignment = TextAlignment.Right;

        control.Text = caption;
        control.Button = button;
        control.ImageOfButton = picture;

        // What the grey of a card means: bought already, or so many coins short.
        var badge = Child(card, "Bought");
        badge.AddComponent<UiRect>().SetAnchor(new(0.5f, 1f), new(0.5f, 1f), new(0f, -20f), new(210f, 70f));
        var badgeImage = badge.AddComponent<UiImage>();
        badgeImage.Color = BoughtColor;
        badgeImage.CornerRadius = 35f;
        badgeImage.RaycastTarget = false;
        var boughtText = Label(badge, "Text", "Bought", 40f, Color.White);
        boughtText.SceneObject.GetComponent<UiRect>()!.Stretch();
        badge.SetActive(false);
        var need = Label(card, "Need", CardState.NeedText(control.cost), 32f, NeedColor);
        need.SceneObject.GetComponent<UiRect>()!.SetAnchor(new(0.5f, 1f), new(0.5f, 1f), new(0f, -96f), new(290f, 44f));
        need.Shadow = false;
        need.SceneObject.SetActive(false);
        var state = card.AddComponent<CardState>();
        state.card = control;
        state.bought = badge;
        state.need = need;

        // The purchase is scene data and survives the shop clearing the run-time upgrade calls.
        button.OnClick.AddPersistentListener(control, nameof(ButtonControl.OnButtonClick));
        return control;
    }

    private static UiText Label(SceneObject parent, string name, string text, float size, Color color)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>();
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        return label;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        return o;
    }

    /// <summary>Puts a finished tree under a parent that may already be live (then the tree comes alive there).</summary>
    private static void Attach(SceneObject root, SceneObject parent)
    {
        if (parent.Scene is not null)
        {
            parent.Scene.Add(root, parent);
        }
        else
        {
            root.SetParent(parent, keepWorldPose: false);
        }
    }
}
