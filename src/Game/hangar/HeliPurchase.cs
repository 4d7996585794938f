using Rotorstrike.Engine;

namespace Rotorstrike.Game;

internal enum PurchaseResult { AlreadyOwned, NotEnoughCash, Bought }

/// <summary>The one purchase rule of the hangar screens: cash must exceed the price.</summary>
internal static class HeliPurchase
{
    /// <summary>Sets the model's ownership key and takes its price when the balance is above it.</summary>
    public static PurchaseResult TryBuy(IKeyValueStore store, HeliModel model, string ownershipKey)
    {
        if (store.GetInt(ownershipKey, 0) == 1) return PurchaseResult.AlreadyOwned;
        int cash = store.GetInt(StoreKeys.Cash, 0);
        if (cash <= model.Price) return PurchaseResult.NotEnoughCash;
        store.SetInt(ownershipKey, 1);
        store.SetInt(StoreKeys.Cash, cash - model.Price);
        return PurchaseResult.Bought;
    }
}
