/*
 * Lays out the showcase's HUD and keeps references to the widgets that change later. Build creates
 * the canvas, runs one private method per screen area, adds the joystick and returns the filled
 * object; until then the widget properties are null and ShopButtons is empty. ShowcaseDriver
 * afterwards works through those references, so widget order, the parent of each icon and the
 * starting texts are part of the contract between the two. Offsets grow rightwards and downwards,
 * which is why widgets anchored to the right or bottom edge use negative ones.
 */
using System.Numerics;
using CatapultKeep.Game;
using CatapultKeep.Platform;
using PColor = CatapultKeep.Platform.Color;

namespace CatapultKeep.Desktop;

/// <summary>The showcase's HUD: one of every widget kind, laid out for a 1920 x 1080 reference.</summary>
internal sealed class ShowcaseHud
{
    /// <summary>
    /// Translucent dark backing shared by the level panel, progress bar, settings buttons, info box
    /// and shop.
    /// </summary>
    private static readonly PColor Panel = new(0.08f, 0.1f, 0.14f, 0.62f);

    public UiImage ChargeFill { get; private set; } = null!;

    public UiImage BombFill { get; private set; } = null!;

    public UiImage ProgressFill { get; private set; } = null!;

    public UiRect HealthBar { get; private set; } = null!;

    public UiImage HealthFill { get; private set; } = null!;

    public UiImage SoundIcon { get; private set; } = null!;

    public UiImage VibrationIcon { get; private set; } = null!;

    public UiText Coins { get; private set; } = null!;

    public UiText Status { get; private set; } = null!;

    /// <summary>
    /// Indexed by offer, in the order of the array in BuildShop; the driver relies on positions 0
    /// and 2.
    /// </summary>
    public UiButton[] ShopButtons { get; private set; } = [];

    /// <summary>
    /// Off comes first and on second, because the driver picks the picture with index 0 or 1 from
    /// the new state. VibrationIcons keeps the same order.
    /// </summary>
    public Picture[] SoundIcons { get; } = [Icons.SoundOff(), Icons.SoundOn()];

    public Picture[] VibrationIcons { get; } = [Icons.VibrationOff(), Icons.VibrationOn()];

    public static ShowcaseHud Build(Engine engine)
    {
        var hud = new ShowcaseHud();
        var canvas = UiFactory.Canvas(engine.Scene, "HUD").SceneObject;
        hud.BuildTopLeft(canvas);
        hud.BuildProgress(canvas);
        hud.BuildHealthBar(canvas);
        hud.BuildSettings(canvas);
        hud.BuildIndicators(canvas);
        hud.BuildShop(canvas);
        // Takes the left 30 percent of the canvas width, from 40 percent of the height down to the
        // bottom, leaving the level panel above it clear.
        UiFactory.Joystick(canvas, "Joystick", new Vector2(0f, 0.4f), new Vector2(0.3f, 1f), 280f, Icons.Ring(PColor.White), Icons.Knob(PColor.FromHex("#E8EEF6")));
        return hud;
    }

    private void BuildTopLeft(SceneObject canvas)
    {
        var panel = UiFactory.Image(canvas, "Level Panel", Vector2.Zero, Vector2.Zero, new Vector2(30f, 30f), new Vector2(380f, 170f), Panel);
        panel.CornerRadius = 22f;
        UiFactory.Text(panel.SceneObject, "Level", "LEVEL 3", Vector2.Zero, Vector2.Zero, new Vector2(24f, 14f), new Vector2(340f, 70f), 58f, PColor.White, TextAlignment.Left, bold: true);
        UiFactory.Image(panel.SceneObject, "Coin", Vector2.Zero, Vector2.Zero, new Vector2(24f, 96f), new Vector2(56f, 56f), PColor.White, Icons.Coin());
        // The starting text must parse as an integer, since the driver reads the balance back from
        // this label when an offer is bought.
        Coins = UiFactory.Text(panel.SceneObject, "Coins", "1250", Vector2.Zero, Vector2.Zero, new Vector2(94f, 92f), new Vector2(260f, 64f), 46f, PColor.FromHex("#FFD966"), TextAlignment.Left, bold: true);
    }

    private void BuildProgress(SceneObject canvas)
    {
        var back = UiFactory.Image(canvas, "Progress Bar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(720f, 46f), Panel);
        back.CornerRadius = 23f;
        // Created with zero size because the Stretch call that follows sizes it from its parent,
        // leaving a 6 unit rim on each side.
        ProgressFill = UiFactory.Image(back.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, PColor.FromHex("#6CCB5F"));
        ProgressFill.UiRect!.Stretch(6f, 6f, 6f, 6f);
        ProgressFill.FillMethod = FillMethod.Horizontal;
        // The back's radius of 23 less the 6 unit inset, so the two rounded outlines run parallel.
        ProgressFill.CornerRadius = 17f;
        UiFactory.Text(back.SceneObject, "Label", "WAVE 2 / 3", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(700f, 46f), 30f, PColor.White, bold: true);

        // A row of the HUD's drawn pictures under the bar.
        Picture[] gallery = [Icons.Shield(PColor.FromHex("#3D6FB6")), Icons.Sword(), Icons.Bow(), Icons.Arrow(), Icons.Stone(), Icons.Bomb(), Icons.Heart(PColor.FromHex("#E04848")), Icons.StarIcon(PColor.FromHex("#FFC53D"))];
        // The row's width follows the picture count: eight pictures at a pitch of 84 make 672, so
        // adding one keeps the row centred under the bar.
        var row = UiFactory.Group(canvas, "Gallery", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(gallery.Length * 84f, 76f));
        for (int i = 0; i < gallery.Length; i++)
        {
            UiFactory.Image(row.SceneObject, gallery[i].Name, Vector2.Zero, Vector2.Zero, new Vector2(i * 84f, 0f), new Vector2(76f, 76f), PColor.White, gallery[i]);
        }
    }

    private void BuildHealthBar(SceneObject canvas)
    {
        // The pivot (0.5, 1) puts the bar's bottom centre on the point the driver assigns, so the
        // bar sits just above the castle's projected point. The zero offset here is only a start
        // value.
        var bar = UiFactory.Image(canvas, "Health Bar", Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200f, 26f), new PColor(0f, 0f, 0f, 0.6f));
        bar.CornerRadius = 8f;
        HealthBar = bar.UiRect!;
        HealthFill = UiFactory.Image(bar.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, PColor.FromHex("#E5483B"));
        HealthFill.UiRect!.Stretch(4f, 4f, 4f, 4f);
        HealthFill.FillMethod = FillMethod.Horizontal;
        HealthFill.FillAmount = 0.7f;
    }

    private void BuildSettings(SceneObject canvas)
    {
        // Index 1 is the on picture, so both toggles start out showing on. The array runs parallel
        // to names and must keep the same length and order.
        Picture[] pictures = [SoundIcons[1], VibrationIcons[1], Icons.Gear(PColor.White)];
        string[] names = ["Sound", "Vibration", "Settings"];
        for (int i = 0; i < pictures.Length; i++)
        {
            // Lays the buttons out from the right edge inwards: offsets -30, -146 and -262 leave a
            // gap of 16 between buttons 100 wide.
            var button = UiFactory.Button(canvas, names[i], new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f - (i * 116f), 30f), new Vector2(100f, 100f), Panel);
            var icon = UiFactory.Image(button.SceneObject, "Icon", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(76f, 76f), PColor.White, pictures[i]);
            // Keeps the icon from taking the pointer, so that a press on the picture reaches the
            // button beneath it.
            icon.RaycastTarget = false;
            // Only the first two icons are kept, as those are the ones swapped when toggled. The
            // tests go by position, so reordering the arrays means changing them too.
            if (i == 0)
            {
                SoundIcon = icon;
            }
            else if (i == 1)
            {
                VibrationIcon = icon;
            }
        }

        // Starts at 150, which is 20 below the settings buttons that end at 130.
        var info = UiFactory.Image(canvas, "Info", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 150f), new Vector2(440f, 210f), Panel);
        info.CornerRadius = 20f;
        var help = UiFactory.Text(info.SceneObject, "Help", "Drag anywhere on the left to aim; WASD or the arrows aim too. Hold the pointer or Space to charge. Tab and Enter reach the buttons.", Vector2.Zero, Vector2.Zero, new Vector2(20f, 16f), new Vector2(400f, 130f), 26f, PColor.White, TextAlignment.TopLeft);
        help.WrapText = true;
        // Shows a dash until the driver's first update replaces it.
        Status = UiFactory.Text(info.SceneObject, "Status", "-", Vector2.Zero, Vector2.Zero, new Vector2(20f, 150f), new Vector2(400f, 44f), 26f, PColor.FromHex("#9FD3FF"), TextAlignment.Left, bold: true);
    }

    private void BuildIndicators(SceneObject canvas)
    {
        var charge = UiFactory.Image(canvas, "Charge", Vector2.One, Vector2.One, new Vector2(-40f, -40f), new Vector2(210f, 210f), new PColor(0f, 0f, 0f, 0.45f), Icons.Circle(PColor.White));
        // At 190 inside a disc of 210 the fill leaves a dark rim of 10 all round. The driver
        // sweeps it through FillAmount.
        ChargeFill = UiFactory.Image(charge.SceneObject, "Fill", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(190f, 190f), PColor.FromHex("#4FC3F7"), Icons.Circle(PColor.White));
        ChargeFill.FillMethod = FillMethod.Radial360;
        UiFactory.Image(charge.SceneObject, "Sign", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(130f, 130f), PColor.White, Icons.Sword()).RaycastTarget = false;

        // The faint bomb stays whole while an opaque copy of equal size is revealed over it, so
        // the unfilled portion still reads as a bomb. Its right edge at -270 clears the charge
        // disc, which reaches to -250, by 20.
        var bomb = UiFactory.Image(canvas, "Bomb", Vector2.One, Vector2.One, new Vector2(-270f, -50f), new Vector2(130f, 130f), new PColor(1f, 1f, 1f, 0.3f), Icons.Bomb());
        BombFill = UiFactory.Image(bomb.SceneObject, "Fill", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(130f, 130f), PColor.White, Icons.Bomb());
        BombFill.FillMethod = FillMethod.Vertical;
    }

    private void BuildShop(SceneObject canvas)
    {
        var shop = UiFactory.Image(canvas, "Shop", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(780f, 330f), Panel);
        shop.CornerRadius = 26f;
        UiFactory.Text(shop.SceneObject, "Title", "UPGRADES", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(700f, 56f), 40f, PColor.White, bold: true);
        (string Caption, Picture Picture)[] offers = [("+1 Footman", Icons.Sword()), ("+1 Archer", Icons.Bow()), ("+5 HP Footman", Icons.Shield(PColor.FromHex("#3D6FB6")))];
        ShopButtons = new UiButton[offers.Length];
        for (int i = 0; i < offers.Length; i++)
        {
            // The middle offer is centred by the i - 1: offsets are -250, 0 and 250, and width 230
            // leaves gaps of 20. Another number of offers would need a new centre and a wider
            // panel than 780.
            var button = UiFactory.Button(shop.SceneObject, "Offer " + i, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2((i - 1) * 250f, 76f), new Vector2(230f, 236f), PColor.FromHex("#3B5F8F"));
            UiFactory.Image(button.SceneObject, "Picture", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(110f, 110f), PColor.White, offers[i].Picture).RaycastTarget = false;
            UiFactory.Text(button.SceneObject, "Caption", offers[i].Caption, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 126f), new Vector2(220f, 44f), 28f, PColor.White, bold: true);
            // The coin's pivot is its right edge and the cost's is its left, so the pair meets
            // around the button's centre line with a gap of 10 between them.
            UiFactory.Image(button.SceneObject, "Coin", new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-4f, 178f), new Vector2(40f, 40f), PColor.White, Icons.Coin()).RaycastTarget = false;
            UiFactory.Text(button.SceneObject, "Cost", "50", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(6f, 176f), new Vector2(90f, 44f), 32f, PColor.FromHex("#FFD966"), TextAlignment.Left, bold: true);
            ShopButtons[i] = button;
        }

        // A bought offer is greyed out until the page turns.
        ShopButtons[1].Interactable = false;
    }
}
