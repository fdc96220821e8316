namespace Tarnel;

/// <summary>
/// The purchase facade: forwards store calls to the game module's purchase injection and finds products in the
/// settings. Without an injection every forwarded call raises a not-implemented error with a fixed message.
/// </summary>
public abstract class AbstractPurchaseHandler<T, TProduct, TProductMeta> : Singleton<T>
    where T : AbstractPurchaseHandler<T, TProduct, TProductMeta>, new()
{
    public const string NotImplementedMessage =
        "Please Implement ITarnelPurchaseInjection in the game module before using purchases.";

    /// <summary>The game module's purchase injection, asked from the service provider on each access.</summary>
    public ITarnelPurchaseInjection<TProduct, TProductMeta>? Injection =>
        ServiceProvider.CreateInjection<ITarnelPurchaseInjection<TProduct, TProductMeta>>(ModuleRegistry.GameModule);

    public Action<PurchaseRequestStatus, object?, TProduct>? OnEvent
    {
        get => Required().OnPurchaseEvent;
        set => Required().OnPurchaseEvent = value;
    }

    /// <summary>The first product of the settings with that key (ordinal), or none.</summary>
    public virtual PurchaserProduct? GetSettingProduct(string productKey) =>
        AppSetting.Purchases.FirstOrDefault(p => string.Equals(p.productKey, productKey, StringComparison.Ordinal));

    public virtual TProduct TryGetProduct(PurchaserProduct product) => Required().TryGetProduct(product);

    public virtual TProductMeta GetMetaProduct(PurchaserProduct product) => Required().GetMetaProduct(product);

    public virtual void BuyProduct(PurchaserProduct product, Action<PurchaseRequestStatus, TProduct, object?> callback) =>
        Required().BuyProductID(product, callback);

    public virtual void RestorePurchases(Action<PurchaseRequestStatus, TProduct> callback) => Required().RestorePurchases(callback);

    private ITarnelPurchaseInjection<TProduct, TProductMeta> Required() =>
        Injection ?? throw new NotImplementedException(NotImplementedMessage);
}
