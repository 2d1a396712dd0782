using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// Says why a shop card cannot be bought, so a grey card is never a riddle: a green "Bought"
/// badge over the price of a card already bought, and "Need 30 more" over the price of one the
/// purse cannot pay for yet. The text is rebuilt only when the shortfall changes.
/// </summary>
public sealed class CardState : Component
{
    public ButtonControl? card;

    /// <summary>The badge over the price tag, shown once the card is bought.</summary>
    public SceneObject? bought;

    /// <summary>The shortfall line above the price tag.</summary>
    public UiText? need;

    private int _shownShortfall = -1;

    /// <summary>The shortfall line for <paramref name="coins"/> more coins.</summary>
    public static string NeedText(int coins) => string.Format(CultureInfo.InvariantCulture, "Need {0} more", coins);

    protected override void Update()
    {
        if (!Exists(card))
        {
            return;
        }

        bool isBought = !card.isCkick;
        if (Exists(bought) && bought.ActiveSelf != isBought)
        {
            bought.SetActive(isBought);
        }

        int shortfall = isBought ? 0 : Math.Max(0, card.cost - Saves.Coins);
        if (shortfall == _shownShortfall || !Exists(need))
        {
            return;
        }

        _shownShortfall = shortfall;
        need.SceneObject.SetActive(shortfall > 0);
        if (shortfall > 0)
        {
            need.Text = NeedText(shortfall);
        }
    }
}
