namespace Tidehaven.Engine;

/// <summary>One store product as the store knows it.</summary>
public sealed class StoreProduct(string id, string localizedPrice, bool availableToPurchase = true)
{
    public string id { get; } = id;
    public string localizedPriceString { get; } = localizedPrice;
    public bool availableToPurchase { get; } = availableToPurchase;
}

/// <summary>What the game answers a processed purchase: Complete ends the transaction, Pending keeps it open.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>The initialised store: its products and its purchases.</summary>
public interface IStoreController
{
    /// <summary>The product of this identifier; null when the store does not know it.</summary>
    StoreProduct? WithID(string id);

    /// <summary>Starts a purchase; later the listener hears ProcessPurchase or OnPurchaseFailed.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Ends a transaction left pending.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>The game's side of the store. Every call comes on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);

    void OnInitializeFailed(string error);

    PurchaseProcessingResult ProcessPurchase(StoreProduct product);

    void OnPurchaseFailed(StoreProduct product, string reason);
}

/// <summary>A store for consumable products.</summary>
public interface IStoreService
{
    /// <summary>Later exactly one of the listener's OnInitialized or OnInitializeFailed.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<string> consumableIds);
}

/// <summary>No store on this machine: initialising always fails, so nothing can be bought or granted.</summary>
public sealed class NoStore : IStoreService
{
    public const string Reason = "no store on this desktop";

    public void Initialize(IStoreListener listener, IReadOnlyList<string> consumableIds) => listener.OnInitializeFailed(Reason);
}
