using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Services;

/// <summary>
/// Store purchases: the six currency packs registered with the platform store, purchases started from the shop's
/// premium list, and the rewards of the matching offer paid out once the store reports a purchase. The desktop has
/// no store: initialising fails, every pack shows "store_unavailable" for a price and a tap on one says so; nothing
/// is bought. A paid purchase is saved in full before the store is told it is complete; one that matches no offer
/// is left open and counted as nothing.
/// </summary>
public class MyIAPManager : Component, IStoreListener, IReportState
{
    public const string MONEY_20K = "20000_money";
    public const string MONEY_300K = "300000_money";
    public const string COINS_25 = "25_coins";
    public const string COINS_100 = "100_coins";
    public const string COINS_500 = "500_coins";
    public const string COINS_1000 = "1000_coins";

    /// <summary>The products, in the order they are registered.</summary>
    public static readonly IReadOnlyList<string> Products = [MONEY_20K, MONEY_300K, COINS_25, COINS_100, COINS_500, COINS_1000];

    public const string Unavailable = "store_unavailable";

    static MyIAPManager? _instance;

    /// <summary>Nothing is stored at creation: the first one the scene search finds, inactive ones included.</summary>
    public static MyIAPManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    // The store lives for the whole run, across scene loads.
    static IStoreController? m_StoreController;
    static StoreProduct? test_product;
    static bool pendingOpen;

    /// <summary>The premium offers in list order.</summary>
    public PremiumItem[] premiumItems = [];
    /// <summary>Purchases complete at once; when false they wait for <see cref="CompletePurchase"/>. Not authored: no file can change it.</summary>
    [NonSerialized] public bool return_complete = true;

    protected override void OnStart()
    {
        if (m_StoreController is null) InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        PlatformServices.Store.Initialize(this, Products);
    }

    public bool IsInitialized() => m_StoreController is not null;

    /// <summary>The store's price text of a product; "store_unavailable" while there is no store or it does not know the product.</summary>
    public string GetLocalizedPrice(string productID) =>
        m_StoreController?.WithID(productID) is { } product ? product.localizedPriceString : Language.get(Unavailable);

    /// <summary>The first offer, in list order, whose item name or else whose product is <paramref name="iName"/>.</summary>
    public PremiumItem? GetPremiumItem(string iName)
    {
        foreach (var item in premiumItems)
            if (item is not null && (item.itemName == iName || item.itemID == iName)) return item;
        return null;
    }

    public void BuyProduct(string productID)
    {
        if (m_StoreController is not { } store)
        {
            MyDebug("BuyProductID FAIL. Not initialized.");
            MsgInfoManager.instance?.Show(Unavailable, Types.MsgInfoPos.MIDDLE, false, false);
            return;
        }
        if (store.WithID(productID) is not { availableToPurchase: true } product)
        {
            MyDebug("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        MyDebug("Purchasing product:" + product.id);
        store.InitiatePurchase(product);
    }

    /// <summary>Grants the remove-ads offer once its game-currency price is paid.</summary>
    public void BuyRemoveAdsPopUp()
    {
        if (Global.instance is { removeAds: true }) return;
        GetPremiumItem("remove_ads")?.First?.Process(true);
        AdsManager.instance?.HideRemoveAdsScreen();
    }

    // For a store's pending mode; no command line, file or key reaches these.
    internal void CompletePurchase()
    {
        if (m_StoreController is not { } store || test_product is not { } product || !pendingOpen) return;
        if (!Grant(product)) return;
        pendingOpen = false;
        store.ConfirmPendingPurchase(product);
    }

    internal void ToggleComplete() => return_complete = !return_complete;

    internal void RestorePurchases() => MyDebug("RestorePurchases FAIL. This store restores nothing.");

    public void OnInitialized(IStoreController controller)
    {
        MyDebug("OnInitialized: PASS");
        m_StoreController = controller;
    }

    public void OnInitializeFailed(string error) => MyDebug("OnInitializeFailed InitializationFailureReason:" + error);

    public PurchaseProcessingResult ProcessPurchase(StoreProduct product)
    {
        test_product = product;
        if (!return_complete)
        {
            MyDebug("ProcessPurchase: PENDING. Product: '" + product.id + "'");
            pendingOpen = true;
            return PurchaseProcessingResult.Pending;
        }
        MyDebug("ProcessPurchase: PASS. Product: '" + product.id + "'");
        if (Grant(product)) return PurchaseProcessingResult.Complete;
        pendingOpen = true;
        return PurchaseProcessingResult.Pending;
    }

    // Pays out the offer of a product and saves it all before the store may close the purchase; false, with
    // nothing granted, for a product no offer sells.
    bool Grant(StoreProduct product)
    {
        PremiumItem? offer = null;
        foreach (var item in premiumItems)
            if (item is not null && item.itemID == product.id) { offer = item; break; }
        if (offer is null)
        {
            Log.Error($"Store: no premium offer sells the product '{product.id}'; the purchase is left open");
            return false;
        }
        foreach (var reward in offer.items) reward?.Process(true);
        if (SecurePrefs.instance is { } prefs) prefs.saveData();
        else SaveLoad.saveAll();
        var analytics = AnalyticsManager.instance;
        analytics?.LogEvent("iapbuy_" + product.id);
        analytics?.LogEvent("iap_general");
        return true;
    }

    public void OnPurchaseFailed(StoreProduct product, string reason) =>
        MyDebug($"OnPurchaseFailed: FAIL. Product: '{product.id}', PurchaseFailureReason: {reason}");

    static void MyDebug(string text) => Log.Info(text);

    /// <summary>Forgets the run's store, as a new run starts without one.</summary>
    internal static void ResetStore()
    {
        m_StoreController = null;
        test_product = null;
        pendingOpen = false;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["initialised"] = IsInitialized();
        values["pending"] = pendingOpen;
    }
}
