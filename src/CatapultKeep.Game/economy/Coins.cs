using System.Globalization;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Shows the coin balance and is the only way the game changes it.</summary>
public sealed class Coins : Singleton<Coins>
{
    public UiText? coins;

    protected override void Start() => RefreshCoins();

    /// <summary>Writes the balance into the label as plain digits.</summary>
    public void RefreshCoins() => coins!.Text = Saves.Coins.ToString(CultureInfo.InvariantCulture);

    public void PlusCoins(int value)
    {
        Saves.Coins += value;
        RefreshCoins();
    }

    public void MinusCoins(int value)
    {
        Saves.Coins -= value;
        RefreshCoins();
    }
}
