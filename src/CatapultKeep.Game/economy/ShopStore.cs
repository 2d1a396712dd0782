using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The shop's own keys (the page start and the bought flags) go to the store at the moment they
/// change. A refused write must not stop a purchase half way (coins taken, shop left open), so it
/// is logged (by the store) and play goes on; the key keeps the value it had on disk.
/// </summary>
internal static class ShopStore
{
    public static void TrySetInt(string key, int value)
    {
        try
        {
            GameServices.Store.SetInt(key, value);
        }
        catch (StoreWriteException)
        {
            // The store has logged the refusal; the purchase goes on.
        }
    }
}
