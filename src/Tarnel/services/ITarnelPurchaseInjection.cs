/*
 * Leaves the store's product types to the implementer through two type parameters; purchases and
 * restores answer through a callback with a status, product lookups by return value.
 */
namespace Tarnel;

/// <summary>The game module's store binding, found through the service provider.</summary>
public interface ITarnelPurchaseInjection<TProduct, TProductMeta> : IInjection
{
    Action<PurchaseRequestStatus, object?, TProduct>? OnPurchaseEvent { get; set; }

    TProduct TryGetProduct(PurchaserProduct product);

    TProductMeta GetMetaProduct(PurchaserProduct product);

    void BuyProductID(PurchaserProduct product, Action<PurchaseRequestStatus, TProduct, object?> callback);

    void RestorePurchases(Action<PurchaseRequestStatus, TProduct> callback);
}
