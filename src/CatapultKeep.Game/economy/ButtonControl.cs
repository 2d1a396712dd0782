using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// One button of the upgrade shop. Its bought flag is stored under the decimal text of the
/// component's identity, so the flags of the current page survive level changes and restarts.
/// </summary>
public sealed class ButtonControl : Component
{
    public UiText? Text;

    /// <summary>The clickable button; its click is bound to <see cref="OnButtonClick"/> in the scene.</summary>
    public UiButton? Button;

    public UiImage? ImageOfButton;

    /// <summary>True while the button is not bought on the current page.</summary>
    public bool isCkick = true;

    /// <summary>The price in coins.</summary>
    public int cost = 50;

    /// <summary>
    /// The button's identity in the store, fixed by the shop's layout (0: none given, the
    /// component's own identity serves). The component's own identity counts the objects made
    /// before it, so it moved with the bot attached first or any change to the scene, and the
    /// flags bought in one kind of start were not found in another.
    /// </summary>
    public int identity;

    /// <summary>
    /// How far the identities the buttons took from the order of creation lay from the fixed ones:
    /// a start with the bot attached first (+2) and a plain start of later builds (-2). A flag
    /// stored under one of those is read while the fixed key has none.
    /// </summary>
    private static readonly int[] s_earlierIdentityOffsets = [2, -2];

    /// <summary>The store key of the bought flag (a negative identity keeps its leading minus).</summary>
    internal string FlagKey => KeyOf(identity != 0 ? identity : GetHashCode());

    private static string KeyOf(int identity) => identity.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored bought flag: under the fixed key, else under a key an earlier build used, else 0.</summary>
    private int StoredFlag()
    {
        var store = GameServices.Store;
        if (identity == 0 || store.HasKey(FlagKey))
        {
            return store.GetInt(FlagKey, 0);
        }

        foreach (int offset in s_earlierIdentityOffsets)
        {
            string earlier = KeyOf(identity + offset);
            if (store.HasKey(earlier))
            {
                return store.GetInt(earlier, 0);
            }
        }

        return 0;
    }

    /// <summary>Reads the bought flag; a button not yet bought is greyed out when the balance is below its price.</summary>
    public void ShowButton()
    {
        isCkick = StoredFlag() == 0;
        SetInteractable(isCkick && Saves.Coins >= cost);
    }

    /// <summary>The purchase, bound to the button in the scene: pays, stores the flag and closes the shop.</summary>
    public void OnButtonClick()
    {
        isCkick = false;
        SetInteractable(false);

        var coins = Coins.Instance;
        if (Exists(coins))
        {
            coins.MinusCoins(cost);
        }
        else
        {
            // Without a coin label the purchase is still paid for: the upgrade runs either way.
            Saves.Coins -= cost;
        }

        ShopStore.TrySetInt(FlagKey, 1);

        var shop = UnitUpdate.Instance;
        if (Exists(shop))
        {
            shop.SceneObject.SetActive(false);
        }
    }

    /// <summary>Makes the button not bought again, interactable whatever the balance.</summary>
    public void ClearButton()
    {
        isCkick = true;
        SetInteractable(true);
        ShopStore.TrySetInt(FlagKey, 0);
    }

    private void SetInteractable(bool interactable)
    {
        if (Exists(Button))
        {
            Button.Interactable = interactable;
        }
    }
}
