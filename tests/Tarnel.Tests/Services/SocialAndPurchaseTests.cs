using Engine;

namespace Tarnel.Tests.Services;

[Collection("Engine")]
public sealed class SocialAndPurchaseTests : EngineTestBase
{

    /// <summary>
    /// Login finishes inside SocialLogin itself: the flag is set first, then the event is raised,
    /// so assertions can follow the call directly with no frames run in between.
    /// </summary>
    private sealed class FakeSocial : ISocialNetwork
    {
        public int Inits;
        public Action<SocialType>? OnInitCompleted { get; set; }
        public Action<SocialType, bool>? OnLoginCompleted { get; set; }
        public string AccessToken => "token";
        public bool IsLoggedIn { get; private set; }
        public void SocialInit() => Inits++;
        public void SocialLogin()
        {
            IsLoggedIn = true;
            OnLoginCompleted?.Invoke(SocialType.Facebook, true);
        }
        public void SocialLogout() => IsLoggedIn = false;
        public void RequestAPI<T>(string apiName, Action<bool, string, T> callback) => callback(true, apiName, default!);
    }

    [Fact]
    public void A_second_adapter_for_a_network_is_ignored_and_not_initialised()
    {
        var first = new FakeSocial();
        var second = new FakeSocial();
        ModuleHandler.Social.Register(SocialType.Facebook, first);
        // The duplicate is dropped silently rather than replacing the first adapter or throwing.
        // SocialInit counts its calls, so second.Inits staying at 0 shows that it was never
        // started.
        ModuleHandler.Social.Register(SocialType.Facebook, second);
        Assert.Equal(1, first.Inits);
        Assert.Equal(0, second.Inits);
        Assert.Same(first, ModuleHandler.Social.GetSocialNetwork(SocialType.Facebook));
        Assert.Equal("token", ModuleHandler.Social.GetAccessToken(SocialType.Facebook));
    }

    [Fact]
    public void An_adapters_own_login_listener_stays_and_the_facade_also_reports()
    {
        var social = new FakeSocial();
        var heard = new List<string>();
        // The adapter's listener is assigned before registration. Had Register overwritten the
        // delegate instead of adding to it, "own True" would be missing from the list; the
        // expected order also fixes that the adapter's listener runs before the facade's.
        social.OnLoginCompleted = (t, ok) => heard.Add("own " + ok);
        ModuleHandler.Social.OnLoginComplete += (t, ok) => heard.Add("facade " + t + " " + ok);
        ModuleHandler.Social.Register(SocialType.Facebook, social);

        ModuleHandler.Social.SocialLogin(SocialType.Facebook);

        Assert.Equal(new[] { "own True", "facade Facebook True" }, heard);
        Assert.True(ModuleHandler.Social.IsLoggedIn(SocialType.Facebook));
    }

    [Fact]
    public void An_unregistered_network_raises_the_fixed_error()
    {
        var e = Assert.Throws<NotImplementedException>(() => ModuleHandler.Social.SocialLogin(SocialType.Twitter));
        Assert.Equal("Please Implement SocialNetwork and Register to ModuleHanler.Social", e.Message);
    }

    /// <summary>
    /// The class passes itself as the first type argument, which types Store.Instance as Store. The
    /// two string arguments must match those of StoreBinding's interface.
    /// </summary>
    public sealed class Store : AbstractPurchaseHandler<Store, string, string> { }

    public sealed class StoreBinding : ITarnelPurchaseInjection<string, string>
    {
        public Action<PurchaseRequestStatus, object?, string>? OnPurchaseEvent { get; set; }
        public string TryGetProduct(PurchaserProduct product) => "store:" + product.productKey;
        public string GetMetaProduct(PurchaserProduct product) => "meta:" + product.productKey;
        /// <summary>
        /// Answers before returning, which lets the forwarding test read the status on the line
        /// after BuyProduct.
        /// </summary>
        public void BuyProductID(PurchaserProduct product, Action<PurchaseRequestStatus, string, object?> callback) =>
            callback(PurchaseRequestStatus.Purchase_Success, product.productKey, null);
        public void RestorePurchases(Action<PurchaseRequestStatus, string> callback) => callback(PurchaseRequestStatus.Restore_Purchases_Success, "");
    }

    /// <summary>
    /// Two products share the key coins_100 on purpose: a lookup has to return the first one, with
    /// "a.coins", and not "second".
    /// </summary>
    private static void SettingsWithProducts()
    {
        var setting = new AppSetting();
        setting.distributors[0].purchases.Add(new PurchaserProduct { productKey = "coins_100", productIdAndroid = "a.coins", bonus = 100 });
        setting.distributors[0].purchases.Add(new PurchaserProduct { productKey = "coins_100", productIdAndroid = "second" });
        Resources.RegisterAsset(AppSetting.settingsAssetName, () => setting);
    }

    [Fact]
    public void Products_are_found_in_the_settings_by_exact_key()
    {
        SettingsWithProducts();
        Assert.Equal("a.coins", Store.Instance.GetSettingProduct("coins_100")!.productIdAndroid);
        Assert.Null(Store.Instance.GetSettingProduct("COINS_100"));
        Assert.Null(Store.Instance.GetSettingProduct("gems"));
    }

    [Fact]
    public void Without_a_purchase_injection_a_purchase_raises_the_fixed_error()
    {
        SettingsWithProducts();
        // This module is registered with no types, so selecting it as the game module leaves the
        // handler without an injection to find.
        ModuleRegistry.Register("Tarnel.Tests.NoStore");
        ModuleRegistry.GameModule = "Tarnel.Tests.NoStore";
        var product = Store.Instance.GetSettingProduct("coins_100")!;
        var e = Assert.Throws<NotImplementedException>(() => Store.Instance.BuyProduct(product, (_, _, _) => { }));
        Assert.Equal(Store.NotImplementedMessage, e.Message);
    }

    [Fact]
    public void A_purchase_is_forwarded_to_the_game_modules_injection()
    {
        SettingsWithProducts();
        ModuleRegistry.Register("Tarnel.Tests.StoreModule", typeof(StoreBinding));
        ModuleRegistry.GameModule = "Tarnel.Tests.StoreModule";
        var product = Store.Instance.GetSettingProduct("coins_100")!;
        PurchaseRequestStatus? status = null;
        Store.Instance.BuyProduct(product, (s, p, _) => status = s);
        Assert.Equal(PurchaseRequestStatus.Purchase_Success, status);
        // The "store:" prefix shows that the call reached TryGetProduct, since GetMetaProduct
        // would have answered "meta:coins_100".
        Assert.Equal("store:coins_100", Store.Instance.TryGetProduct(product));
    }
}
