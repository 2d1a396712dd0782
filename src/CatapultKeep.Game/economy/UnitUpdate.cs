using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The upgrade shop panel: three buttons offering three consecutive upgrades (a page) for 50
/// coins each. A bought button stays greyed out until the whole page is bought; then the shop
/// turns to the next page, back to the first after the last.
/// </summary>
public sealed class UnitUpdate : Singleton<UnitUpdate>
{
    /// <summary>Number of upgrades on one page: the shop is laid out for three buttons.</summary>
    internal const int PageSize = 3;

    /// <summary>The store key of the first upgrade of the page now offered.</summary>
    internal const string IndexKey = "index";

    /// <summary>The shop's buttons in display order.</summary>
    public List<ButtonControl> buttonControls = [];

    /// <summary>Work counter of <see cref="CheckInteractable"/>: the bought buttons; 0 outside it.</summary>
    public int interactebleCount;

    /// <summary>The first upgrade of the page now offered (0, 3, ..., 24).</summary>
    public int index;

    /// <summary>One picture per upgrade, in upgrade order.</summary>
    public List<Picture> Img = [];

    /// <summary>The button captions, one per upgrade, in upgrade order.</summary>
    public readonly IReadOnlyList<string> text = [.. UpgradeTable.All.Select(u => u.Caption)];

    /// <summary>The shop is shown: each button reads its bought flag, then the page may turn and the buttons take it.</summary>
    protected override void OnEnable()
    {
        foreach (var control in buttonControls)
        {
            if (Exists(control))
            {
                control.ShowButton();
            }
        }

        CheckInteractable();
        GetDateForButtons();
    }

    /// <summary>The shop is hidden (by a purchase or by the start of the level).</summary>
    protected override void OnDisable()
    {
        CheckInteractable();
        GetDateForButtons();
    }

    /// <summary>Turns the page once all three of its buttons are bought.</summary>
    private void CheckInteractable()
    {
        foreach (var control in buttonControls)
        {
            if (Exists(control) && !control.isCkick)
            {
                interactebleCount++;
            }
        }

        index = PageStartOf(GameServices.Store.GetInt(IndexKey, 0));
        if (interactebleCount == PageSize)
        {
            index += PageSize;
            if (UpgradeTable.All.Count - index <= 2)
            {
                index = 0;
            }

            ShopStore.TrySetInt(IndexKey, index);
            foreach (var control in buttonControls)
            {
                if (Exists(control))
                {
                    control.ClearButton();
                }
            }
        }

        interactebleCount = 0;
    }

    /// <summary>
    /// The page start to use for a stored one. Play only ever stores 0, 3, ..., 24, but any start
    /// from 0 to the last full page is taken as it stands (a 1 offers upgrades 1 to 3); anything
    /// else, from a damaged or hand-edited store, is the first page, so the buttons never read
    /// past the upgrades.
    /// </summary>
    internal int PageStartOf(int stored) => stored >= 0 && stored <= UpgradeTable.All.Count - PageSize ? stored : 0;

    /// <summary>Gives every button the upgrade, caption and picture of its place on the current page.</summary>
    private void GetDateForButtons()
    {
        for (int i = 0; i < buttonControls.Count; i++)
        {
            var control = buttonControls[i];
            int action = index + i;
            if (!Exists(control) || action >= UpgradeTable.All.Count)
            {
                continue;
            }

            if (Exists(control.Button))
            {
                // Only the run-time upgrade goes; the scene-bound purchase stays. A click under way
                // keeps the calls it started with, so rebinding here cannot change what it applies.
                control.Button.OnClick.RemoveAllListeners();
                control.Button.OnClick.AddListener(UpgradeTable.All[action].Apply);
            }

            if (Exists(control.Text))
            {
                control.Text.Text = text[action];
            }

            if (Exists(control.ImageOfButton))
            {
                control.ImageOfButton.Picture = action < Img.Count ? Img[action] : null;
            }
        }
    }
}
