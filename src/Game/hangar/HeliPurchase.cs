using Rotorstrike.Engine;

namespace Rotorstrike.Game;

internal enum PurchaseResult { AlreadyOwned, NotEnoughCash, Bought, NotSaved }

/// <summary>The one purchase rule of the hangar screens: cash must exceed the price.</summary>
internal static class HeliPurchase
{
    /// <summary>What the hangar says when a purchase could not be saved (nothing was bought).</summary>
    public const string NotSavedMessage = "Purchase not saved, try again";

    /// <summary>
    /// Sets the model's ownership key and takes its price when the balance is above it, both in
    /// one batch: a crash or a failed write leaves neither.
    /// </summary>
    public static PurchaseResult TryBuy(IKeyValueStore store, HeliModel model, string ownershipKey)
    {
        if (store.GetInt(ownershipKey, 0) == 1) return PurchaseResult.AlreadyOwned;
        int cash = store.GetInt(StoreKeys.Cash, 0);
        if (cash <= model.Price) return PurchaseResult.NotEnoughCash;
        try
        {
            store.Batch(() =>
            {
                store.SetInt(ownershipKey, 1);
                store.SetInt(StoreKeys.Cash, CashMath.Add(cash, -(long)model.Price));
            });
        }
        catch (StoreWriteException)
        {
            return PurchaseResult.NotSaved;
        }
        return PurchaseResult.Bought;
    }
}
