using System.Globalization;
using System.Text.Json;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tables;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Services.Store;

/// <summary>
/// The local stand-in for the store platform. A purchase opens a confirmation dialog with the product,
/// its price string and the note that it is a test purchase; confirming completes it, cancelling fails it
/// as cancelled. A completed purchase is written to the save and flushed before anyone hears of it; it is
/// marked delivered after the completion handlers ran, and that mark reaches the disk in the same flush as
/// what they delivered. So a kill between completion and delivery leaves it undelivered, and the next start
/// completes it again: every purchase is delivered exactly once. Products owned for good (no ads, the
/// permanent boosters) stay in the record and are offered for restoring on every start.
/// </summary>
public sealed class StoreStandIn : MonoSingleton<StoreStandIn>
{
    public const string TestPurchaseNote = "This is a test purchase, no money is charged.";
    public const string UnknownProductFormat = "[Store] Unknown product: {0}; nothing was bought.";

    private readonly Dictionary<string, StoreProductEntity> _products = new(StringComparer.Ordinal);
    private SavedPurchaseData _record = new();
    private string? _inFlight;
    private bool _loaded;

    /// <summary>The completion event: purchased or not, the product, why not.</summary>
    public event Action<bool, string, PurchaseFailureReason>? PurchaseCompleted;

    /// <summary>The product whose dialog is open, if any.</summary>
    public string? InFlight => _inFlight;

    /// <summary>The confirmation dialog on screen, if any.</summary>
    public UI.Popups.ConfirmPopup? OpenDialog { get; private set; }

    /// <summary>Purchases recorded in the save (delivered or waiting).</summary>
    public IReadOnlyList<SavedPurchase> Purchases => _record.purchaseList;

    /// <summary>True for a product the store sells.</summary>
    public bool IsKnown(string productId) => _products.ContainsKey(productId);

    /// <summary>The store's price string of a product; empty when it has none.</summary>
    public string GetLocalizedPrice(string productId) => _products.TryGetValue(productId, out var p) ? p.price : string.Empty;

    /// <summary>Products owned for good that were bought, for restoring.</summary>
    public IEnumerable<string> OwnedNonConsumables()
    {
        foreach (var purchase in _record.purchaseList)
        {
            if (purchase.delivered == 1 && _products.TryGetValue(purchase.productId, out var p) && p.consumable == 0)
            {
                yield return purchase.productId;
            }
        }
    }

    /// <summary>
    /// Asks to buy a product: the test-purchase dialog opens. An unknown product fails at once with a clear
    /// message and delivers nothing; a second request while a dialog is open fails as pending.
    /// </summary>
    public void RequestPurchase(string productId)
    {
        ArgumentNullException.ThrowIfNull(productId);
        EnsureLoaded();
        if (!_products.TryGetValue(productId, out var product))
        {
            string message = string.Format(CultureInfo.InvariantCulture, UnknownProductFormat, productId);
            Log.Error(message);
            Hint("This product is not available.");
            PurchaseCompleted?.Invoke(false, productId, PurchaseFailureReason.ProductUnavailable);
            return;
        }

        if (_inFlight != null)
        {
            Log.Warning("[Store] A purchase of " + _inFlight + " is still open; " + productId + " waits.");
            return;
        }

        // On top of everything: a purchase asked for from the settings panel must not open behind it.
        var dialog = UIManager.TryGetInstance(out var ui) ? ui.OpenConfirmPopup(front: true) : null;
        if (dialog == null)
        {
            Log.Error("[Store] No dialog to confirm " + productId + "; nothing was bought.");
            PurchaseCompleted?.Invoke(false, productId, PurchaseFailureReason.ProductUnavailable);
            return;
        }

        _inFlight = productId;
        OpenDialog = dialog;
        dialog.SetLabels("BUY", "CANCEL");
        dialog.Init(ok => Answer(productId, ok), product.title + "\n" + product.price + "\n" + TestPurchaseNote);
        dialog.Dismissed += () => Answer(productId, false);
    }

    /// <summary>Completes again every purchase whose delivery did not reach the save (the game was killed in between).</summary>
    public void ReplayUndelivered()
    {
        EnsureLoaded();
        foreach (var purchase in _record.purchaseList.ToArray())
        {
            if (purchase.delivered == 0)
            {
                Log.Info("[Store] Delivering " + purchase.productId + ", bought before the game stopped.");
                Deliver(purchase);
            }
        }
    }

    protected override void Awake() => EnsureLoaded();

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        foreach (var row in DataTables.Load<StoreProductEntity>("StoreProducts"))
        {
            if (!string.IsNullOrEmpty(row.productId))
            {
                _products[row.productId] = row;
            }
        }

        _record = Read(PlayerPrefsManager.Store.GetString(UserData.STORE_PURCHASES, string.Empty), IsKnown);
    }

    /// <summary>
    /// The saved record: text that is not the record, an entry of an unknown product or with a delivered
    /// mark other than 0 or 1 is logged and left out; the rest reads.
    /// </summary>
    public static SavedPurchaseData Read(string text, Func<string, bool> isKnown)
    {
        ArgumentNullException.ThrowIfNull(isKnown);
        var record = new SavedPurchaseData();
        if (string.IsNullOrEmpty(text))
        {
            return record;
        }

        SavedPurchaseData? parsed;
        try
        {
            parsed = JsonRecords.FromJson<SavedPurchaseData>(text);
        }
        catch (JsonException ex)
        {
            Log.Error("[Store] STORE_PURCHASES is not a valid record, it reads empty: " + ex.Message);
            SavedRecordKeeper.KeepAside(PlayerPrefsManager.Store, UserData.STORE_PURCHASES, text);
            return record;
        }

        foreach (var purchase in parsed?.purchaseList ?? new List<SavedPurchase>())
        {
            if (purchase == null || string.IsNullOrEmpty(purchase.productId) || !isKnown(purchase.productId) || purchase.delivered is not (0 or 1))
            {
                SavedValueCheck.Report("STORE_PURCHASES entry", purchase == null ? "null" : purchase.productId + "/" + purchase.delivered.ToString(CultureInfo.InvariantCulture), "absent");
                continue;
            }

            record.purchaseList.Add(purchase);
        }

        return record;
    }

    private void Answer(string productId, bool confirmed)
    {
        if (_inFlight != productId)
        {
            return;
        }

        _inFlight = null;
        OpenDialog = null;
        if (!confirmed)
        {
            Log.Info("[Store] Purchase of " + productId + " cancelled.");
            PurchaseCompleted?.Invoke(false, productId, PurchaseFailureReason.UserCancelled);
            return;
        }

        // On disk before anyone hears of it: a kill from here on finds it again at the next start.
        var purchase = new SavedPurchase { productId = productId, delivered = 0 };
        _record.purchaseList.Add(purchase);
        Save();
        PlayerPrefsManager.Flush();
        Log.Info("[Store] Purchase of " + productId + " completed.");
        Deliver(purchase);
    }

    private void Deliver(SavedPurchase purchase)
    {
        var handlers = PurchaseCompleted;
        if (handlers == null)
        {
            // Nobody to deliver to in this scene: it stays waiting for the next one.
            return;
        }

        handlers(true, purchase.productId, PurchaseFailureReason.None);

        // The mark goes out with the next flush, together with what the handlers changed. A product bought
        // again and again leaves the record once delivered; one owned for good stays for restoring.
        purchase.delivered = 1;
        if (_products.TryGetValue(purchase.productId, out var product) && product.consumable != 0)
        {
            _record.purchaseList.Remove(purchase);
        }

        Save();
    }

    private void Save() => PlayerPrefsManager.Store.SetString(UserData.STORE_PURCHASES, JsonRecords.ToJson(_record));

    private static void Hint(string text)
    {
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.ShowHintText(text);
        }
    }
}
