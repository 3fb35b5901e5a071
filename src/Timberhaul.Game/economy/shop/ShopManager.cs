using System.Collections;
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Economy.Shop;

/// <summary>
/// The shop's catalogue and rules: the store products with their identifiers, the chests and gem packs
/// offered for gems, ads or free, the gem-to-cash exchange, the permanent boosters and the gift packs with
/// their purchase limits and time windows. It delivers the contents when the store reports a completed
/// purchase, and keeps the free chest's and free gems' cooldowns (by the trusted clock, which a clock set
/// back cannot move back) and the daily count of free chests.
/// </summary>
public sealed class ShopManager : MonoSingleton<ShopManager>
{
    public const string GiftPackMissingFormat = "礼包id不存在 {0}";
    public const string NotEnoughGemHint = "Not enough gems!";

    public const int FreeChestTimer = 0;
    public const int FreeGemTimer = 1;

    // ------------------------------------------------------------------ tuning

    public int freeChestNum = 5;
    public float chestCollectCD = 1800f;
    public float gemCollectCD = 86400f;
    public List<ShopItemData> chestItemDataList = new();
    public List<ShopItemData> gemItemDataList = new();
    public List<GiftPackData> giftPackDataList = new();
    public List<string> adCouponsPriceList = new() { "9.99", "4.99", "2.99", "2.99" };

    public List<string> iapKeyList = new()
    {
        string.Empty, "com.tornveil.qz.gem.1.99", "com.tornveil.qz.gem.4.99", "com.tornveil.qz.gem.9.99",
        "com.tornveil.qz.gem.19.99", "com.tornveil.qz.gem.49.99", string.Empty, string.Empty, string.Empty, string.Empty, string.Empty,
    };

    public static readonly string[] adCouponsProductIdList =
    {
        "com.tornveil.qz.package5", "com.tornveil.qz.package4", "com.tornveil.qz.package3", "com.tornveil.qz.removeads",
    };

    public static readonly string[] iapKeyBuffList = { string.Empty, "com.tornveil.qz.buff1", "com.tornveil.qz.buff2", "com.tornveil.qz.buff3" };

    public static readonly string[] iapKeyPackList =
    {
        "com.tornveil.qz.workerpack1", "com.tornveil.qz.workerpack4", "com.tornveil.qz.workerpack2",
        "com.tornveil.qz.workerpack3", "com.tornveil.qz.bucket1", "com.tornveil.qz.bucket2",
    };

    public const string RemoveAdsProduct = "com.tornveil.qz.removeads";
    public const string PassProduct = "com.tornveil.qz.pass";
    public const string NothingToRestoreHint = "NO EARLIER PURCHASES TO RESTORE";
    public const string AlreadyRestoredHint = "EVERY PURCHASE IS ALREADY ACTIVE";
    public const string RestoredHint = "PURCHASES RESTORED";

    /// <summary>Set whenever the player asks for a store purchase; a gift pack is delivered only while it is set.</summary>
    public bool isIAPButtonClicked;

    public SavedShopData savedShopData = new();

    private static readonly WaitForSeconds OneSecond = new(1f);
    private Action<bool, string, PurchaseFailureReason>? _onPurchase;
    private StoreStandIn? _store;
    private bool _created;
    private TimeBankManager? _bank;
    private Action<bool>? _onRedDot;

    /// <summary>Raised after a purchase was delivered (the product), for the panels to redraw.</summary>
    public event Action<string>? Delivered;

    /// <summary>The shop's clock: whole seconds since 2000-01-01 UTC by the trusted time.</summary>
    public static int Clock => TimeBankManager.GetTimeSeconds();

    // ------------------------------------------------------------------ catalogue reads

    public ShopItemData GetGemItemData(int id) => gemItemDataList[Math.Clamp(id, 0, gemItemDataList.Count - 1)];

    /// <summary>The first gem pack from index 1 worth more than <paramref name="missingValue"/>; the last one when none is.</summary>
    public ShopItemData GetRecommandGemItem(int missingValue)
    {
        for (int i = 1; i < gemItemDataList.Count; i++)
        {
            if (gemItemDataList[i].value > missingValue)
            {
                return gemItemDataList[i];
            }
        }

        return gemItemDataList[^1];
    }

    /// <summary>The price label of ad coupon product <paramref name="id"/>: the store's, else "$" and the authored price.</summary>
    public string GetAdCouponsLocalPrice(int id)
    {
        id = Math.Clamp(id, 0, adCouponsProductIdList.Length - 1);
        string local = LocalPrice(adCouponsProductIdList[id]);
        return local.Length > 0 ? local : "$" + (id < adCouponsPriceList.Count ? adCouponsPriceList[id] : "9.99");
    }

    /// <summary>The store's price string, or "$" with the authored price.</summary>
    public string PriceLabel(string productId, float price)
    {
        string local = LocalPrice(productId);
        return local.Length > 0 ? local : "$" + price.ToString("0.##", CultureInfo.InvariantCulture);
    }

    public GiftPackData? GetGiftPackData(int id)
    {
        if (id < 0 || id >= giftPackDataList.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, GiftPackMissingFormat, id));
            return null;
        }

        var pack = giftPackDataList[id];
        pack.canBuy = GiftPackCanBuy(pack);
        return pack;
    }

    public bool GiftPackCanBuy(GiftPackData pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        return Saved(pack.id) is { } saved && saved.buyCount < pack.limitBuyCount && !GiftPackIsTimeOut(pack.id);
    }

    public bool GiftPackIsStarted(int id) => Saved(id) is { startTime: > 0 };

    /// <summary>Seconds since the pack's window started; the window starts now when it has not.</summary>
    public int GiftPackGetTimeSpan(int id)
    {
        var saved = Saved(id);
        if (saved == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, GiftPackMissingFormat, id));
            return 0;
        }

        if (saved.startTime <= 0)
        {
            saved.startTime = Clock;
            giftPackDataList[id].remainTime = giftPackDataList[id].limitTime;
            SaveData();
        }

        return Math.Max(0, Clock - saved.startTime);
    }

    public bool GiftPackIsTimeOut(int id)
    {
        if (id < 0 || id >= giftPackDataList.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, GiftPackMissingFormat, id));
            return false;
        }

        var pack = giftPackDataList[id];
        if (pack.limitTime <= 0 || !GiftPackIsStarted(id))
        {
            return false;
        }

        return GiftPackGetTimeSpan(id) >= pack.limitTime;
    }

    public void GiftPackAddShowCount(int id)
    {
        if (Saved(id) is { } saved)
        {
            saved.showCount++;
            SaveData();
        }
    }

    public void GiftPackAddBuyCount(int id)
    {
        if (Saved(id) is { } saved)
        {
            saved.buyCount++;
            SaveData();
        }
    }

    /// <summary>A worker's gift pack shows once the worker was tried and while it can be bought.</summary>
    public static bool GetIsWorkerTried(int workerId) =>
        workerId >= 0 && workerId < WorkerTriedKeys.Length && PlayerPrefsManager.Store.GetInt(WorkerTriedKeys[workerId], 0) == 1;

    // Made once: the pack routine asks every second.
    private static readonly string[] WorkerTriedKeys = Enumerable.Range(0, 4).Select(id => UserData.Key(UserData.IsWorkerTried, id)).ToArray();

    /// <summary>The worker packs 0–3 are all out of reach (bought up or expired) after their trials.</summary>
    public bool AllWorkerPacksDone()
    {
        int count = 0;
        for (int id = 0; id < 4 && id < giftPackDataList.Count; id++)
        {
            if (!GiftPackCanBuy(giftPackDataList[id]) && GetIsWorkerTried(id))
            {
                count++;
            }
        }

        return count > 3;
    }

    // ------------------------------------------------------------------ purchases

    /// <summary>The "no ads" button of the shop and of the settings: buys the ad removal, or once it is bought shows <paramref name="alreadyRemovedHint"/>.</summary>
    public static void RequestAdRemoval(string alreadyRemovedHint)
    {
        if (PlayerPrefsManager.IsRemovedAd)
        {
            UIManager.Instance.ShowHintText(alreadyRemovedHint);
            return;
        }

        Instance.RequestPurchase(RemoveAdsProduct);
    }

    /// <summary>Asks the store for a product (the player pressed a buy button).</summary>
    public void RequestPurchase(string productId)
    {
        isIAPButtonClicked = true;
        Store?.RequestPurchase(productId);
    }

    /// <summary>The store's completion: delivers a purchased product once; failures and unknown products deliver nothing.</summary>
    public void OnIAPEvent(bool isPurchased, string productId, PurchaseFailureReason reason)
    {
        Log.Debug("[ShopManager] OnIAPEvent: " + isPurchased.ToString() + " " + productId + " " + reason.ToString());
        if (!isPurchased)
        {
            return;
        }

        Log.Debug("[ShopManager] OnIAPEvent: " + productId);
        int gem = iapKeyList.IndexOf(productId);
        int buff = Array.IndexOf(iapKeyBuffList, productId);
        int pack = Array.IndexOf(iapKeyPackList, productId);
        if (gem > 0)
        {
            SendGems(gem);
            Analytics("ShopGem_" + gem.ToString(CultureInfo.InvariantCulture));
        }
        else if (buff > 0)
        {
            BuyEternalBuff(buff);
        }
        else if (pack >= 0)
        {
            if (!isIAPButtonClicked)
            {
                Log.Warning("[ShopManager] Gift pack " + productId + " completed without a request in this run; nothing delivered.");
                return;
            }

            isIAPButtonClicked = false;
            BuyGiftPack(pack);
        }
        else
        {
            switch (productId)
            {
                case "com.tornveil.qz.package3":
                    AddCoupons(15);
                    break;
                case "com.tornveil.qz.package4":
                    AddCoupons(30);
                    break;
                case "com.tornveil.qz.package5":
                    AddCoupons(70);
                    PlayerPrefsManager.AdCouponsBuyCount = PlayerPrefsManager.AdCouponsBuyCount + 1;
                    UIManager.Instance.OpenChestPanel(10003);
                    break;
                case RemoveAdsProduct:
                    RemoveAds();
                    PlayerPrefsManager.Flush();
                    break;
                case PassProduct:
                    BuyDailyReward();
                    break;
                default:
                    return;
            }
        }

        Delivered?.Invoke(productId);
    }

    /// <summary>A product owned for good, bought in an earlier run: its effect is switched on again (true when it was off).</summary>
    public bool RestoreNonConsumable(string productId)
    {
        int buff = Array.IndexOf(iapKeyBuffList, productId);
        if (productId == RemoveAdsProduct && !PlayerPrefsManager.IsRemovedAd)
        {
            Log.Info("[ShopManager] Restored: " + productId);
            RemoveAds();
            return true;
        }

        if (buff > 0 && !PlayerPrefsManager.GetIsRemoveBuffAd(buff))
        {
            Log.Info("[ShopManager] Restored: " + productId);
            BuyEternalBuff(buff);
            return true;
        }

        return false;
    }

    /// <summary>
    /// The restore buttons: every product owned for good that the store knows of is switched on again, and a
    /// hint says what came back. Nothing is bought or charged.
    /// </summary>
    public int RestorePurchases()
    {
        int restored = 0;
        int owned = 0;
        if (Store is { } store)
        {
            foreach (string product in store.OwnedNonConsumables().ToArray())
            {
                owned++;
                if (RestoreNonConsumable(product))
                {
                    restored++;
                }
            }
        }

        PlayerPrefsManager.Flush();
        Log.Info("[ShopManager] Restore purchases: " + owned.ToString(CultureInfo.InvariantCulture) + " owned, " + restored.ToString(CultureInfo.InvariantCulture) + " switched on again");
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.ShowHintText(owned == 0 ? NothingToRestoreHint : restored == 0 ? AlreadyRestoredHint : RestoredHint);
        }

        return restored;
    }

    public GiftPackData? BuyGiftPack(int packId)
    {
        var pack = GetGiftPackData(packId);
        if (pack == null)
        {
            return null;
        }

        GiftPackAddBuyCount(packId);
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.OpenChestPanel(pack.chestId);
            ui.SetWorkerBtn(packId, false);
        }

        return pack;
    }

    public void BuyEternalBuff(int buffId)
    {
        PlayerPrefsManager.SetIsRemoveBuffAd(buffId, true);
        PlayerPrefsManager.Flush();
        if (LevelManager.TryGetInstance(out var level))
        {
            level.player?.CheckAddEternalBuff();
        }

        if (UIManager.TryGetInstance(out var ui))
        {
            ui.CheckHideBuffBtn();
        }
    }

    public void BuyDailyReward()
    {
        PlayerPrefsManager.HasExtraDailyReward = true;
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.OpenDailyRewardPopup();
        }
    }

    // ------------------------------------------------------------------ offers for gems, ads and free

    /// <summary>A chest for gems: too few gems change nothing; otherwise the price is taken and the chest opens.</summary>
    public ShopOutcome TryBuyGemChest(ShopItemData offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        int price = (int)MathF.Ceiling(offer.price);
        if (PlayerPrefsManager.GemValue < price)
        {
            Log.Debug("not enough gem");
            if (UIManager.TryGetInstance(out var hints))
            {
                hints.OpenRecommendItemPopup(price);
            }

            return ShopOutcome.NotEnoughGems;
        }

        PlayerPrefsManager.ChangeGemValueBy(-price);
        UIManager.Instance.OpenChestPanel(offer.value);
        return ShopOutcome.Done;
    }

    /// <summary>Gems to cash: too few gems change nothing; otherwise the gems are taken and the cash flies in.</summary>
    public ShopOutcome TryExchange(int gemValue, int cashValue, System.Numerics.Vector2 from)
    {
        if (PlayerPrefsManager.GemValue < gemValue)
        {
            Log.Debug("not enough gem");
            return ShopOutcome.NotEnoughGems;
        }

        PlayerPrefsManager.ChangeGemValueBy(-gemValue);
        int pieces = cashValue / 10;
        if (pieces < 2)
        {
            pieces = 1;
        }

        if (UIManager.Instance.ShowFlySplitCashV2(pieces, cashValue, from) == null)
        {
            PlayerPrefsManager.ChangeMergeCoinBy(cashValue);
        }

        return ShopOutcome.Done;
    }

    /// <summary>The very first free chest is free, without ad or cooldown.</summary>
    public static bool HasGetFirstChest
    {
        get => PlayerPrefsManager.Store.GetInt(UserData.HasGetFirstChest, 0) == 1;
        set => PlayerPrefsManager.Store.SetInt(UserData.HasGetFirstChest, value ? 1 : 0);
    }

    /// <summary>Seconds left on a shop timer by the shop's clock; 0 when it is not running.</summary>
    public int CooldownLeft(int timerId)
    {
        int start = PlayerPrefsManager.GetStartTimerStampNet(timerId);
        float cd = timerId == FreeChestTimer ? chestCollectCD : gemCollectCD;
        if (start <= 0)
        {
            return 0;
        }

        // A start ahead of the clock (the clock was set back since) counts as just started, never as over.
        int since = Math.Max(0, Clock - start);
        return since >= cd ? 0 : (int)MathF.Ceiling(cd - since);
    }

    /// <summary>Seconds to the next local midnight.</summary>
    public static int SecondsToMidnight()
    {
        var local = GameServices.Clock.LocalNow;
        return 86400 - ((local.Hour * 3600) + (local.Minute * 60) + local.Second);
    }

    /// <summary>At a new local day the free chest count starts again from 0.</summary>
    public void CheckNewDay()
    {
        long offset = (long)GameServices.Clock.TimeZone.GetUtcOffset(GameServices.Clock.UtcNow).TotalSeconds;
        int clock = Clock;
        if ((offset + PlayerPrefsManager.OfflineTimeStampNet) / 86400 < (offset + clock) / 86400)
        {
            PlayerPrefsManager.OfflineTimeStampNet = clock;
            PlayerPrefsManager.FreeChestCount = 0;
        }
    }

    /// <summary>
    /// The free chest offer: the first one is free; afterwards one coupon pays at once, otherwise a rewarded
    /// ad is asked for and the chest opens on its reward. Not while cooling down or after the day's chests.
    /// </summary>
    public ShopOutcome TryFreeChest()
    {
        if (chestItemDataList.Count == 0)
        {
            return ShopOutcome.Unavailable;
        }

        var offer = chestItemDataList[0];
        if (!HasGetFirstChest)
        {
            Log.Debug("OnFreeBtn");
            HasGetFirstChest = true;
            PlayerPrefsManager.FreeChestCount = PlayerPrefsManager.FreeChestCount + 1;
            UIManager.Instance.OpenChestPanel(offer.value);
            return ShopOutcome.Done;
        }

        CheckNewDay();
        if (PlayerPrefsManager.FreeChestCount >= freeChestNum)
        {
            return ShopOutcome.DailyLimit;
        }

        if (CooldownLeft(FreeChestTimer) > 0)
        {
            return ShopOutcome.CoolingDown;
        }

        if (AdReward.CanSkipAd)
        {
            AdReward.SpendSkip();
            GrantFreeChest();
            return ShopOutcome.Done;
        }

        return AdReward.Request(RewardType.FreeChest) ? ShopOutcome.WaitingForAd : ShopOutcome.Unavailable;
    }

    /// <summary>The free gem gift: its gems fly to <paramref name="to"/>'s counter and a day's cooldown starts.</summary>
    public ShopOutcome TryFreeGems(System.Numerics.Vector2 from)
    {
        if (gemItemDataList.Count == 0)
        {
            return ShopOutcome.Unavailable;
        }

        if (CooldownLeft(FreeGemTimer) > 0)
        {
            return ShopOutcome.CoolingDown;
        }

        Log.Debug("OnFreeBtn");
        int gems = gemItemDataList[0].value;
        StartCooldown(FreeGemTimer);
        if (UIManager.Instance.ShowFlySplitGemV2(Math.Clamp(gems, 1, 20), gems, from) == null)
        {
            PlayerPrefsManager.ChangeGemValueBy(gems);
        }

        return ShopOutcome.Done;
    }

    /// <summary>The gems of gem pack <paramref name="gemId"/>.</summary>
    public void SendGems(int gemId)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "SendPurchasedGem {0}", gemId));
        // Credited at once (the counter's gem icon still flies), so a purchase marked delivered holds its gems.
        PlayerPrefsManager.ChangeGemValueBy(GetGemItemData(gemId).value);
    }

    // ------------------------------------------------------------------ saved record

    public bool LoadData()
    {
        string text = PlayerPrefsManager.ShopData;
        bool ok = false;
        savedShopData = new SavedShopData();
        if (!string.IsNullOrEmpty(text))
        {
            if (JsonRecords.TryFromJson(text, out SavedShopData? record, out string? error) && record?.giftPackDataList != null)
            {
                savedShopData = record;
                ok = true;
            }
            else
            {
                Log.Error("[ShopManager] SHOP_DATA is not a valid record (" + (error ?? "empty") + "); the gift packs start anew.");
                SavedRecordKeeper.KeepAside(PlayerPrefsManager.Store, UserData.SHOP_DATA, text);
            }
        }

        Log.Debug("[ShopManager] LoadData: " + (ok ? "Successed" : "Failed"));
        CheckInitData();
        return ok;
    }

    /// <summary>Keeps one valid entry per gift pack: missing ones are added, bad ones (null, negative counts) repaired.</summary>
    public void CheckInitData()
    {
        var list = savedShopData.giftPackDataList;
        bool changed = false;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null)
            {
                SavedValueCheck.Report("SHOP_DATA pack " + i.ToString(CultureInfo.InvariantCulture), "null", "new");
                list[i] = new SavedGiftPackData();
                changed = true;
                continue;
            }

            int start = SavedValueCheck.Clamp("SHOP_DATA startTime", entry.startTime, 0, int.MaxValue);
            int shows = SavedValueCheck.Clamp("SHOP_DATA showCount", entry.showCount, 0, int.MaxValue);
            int buys = SavedValueCheck.Clamp("SHOP_DATA buyCount", entry.buyCount, 0, int.MaxValue);
            changed |= start != entry.startTime || shows != entry.showCount || buys != entry.buyCount;
            entry.startTime = start;
            entry.showCount = shows;
            entry.buyCount = buys;
        }

        while (list.Count < giftPackDataList.Count)
        {
            list.Add(new SavedGiftPackData());
            changed = true;
        }

        if (changed)
        {
            SaveData();
        }
    }

    public void SaveData()
    {
        if (DebugManager.TryGetInstance(out var debug) && debug.notSaveGameData)
        {
            return;
        }

        PlayerPrefsManager.ShopData = JsonRecords.ToJson(savedShopData);
    }

    /// <summary>Hides the worker button of every pack whose window is over.</summary>
    public void CheckHideWorkerBtn()
    {
        foreach (var pack in giftPackDataList)
        {
            if (pack.limitTime > 0 && GiftPackIsStarted(pack.id))
            {
                pack.remainTime = pack.limitTime - GiftPackGetTimeSpan(pack.id);
                if (pack.remainTime <= 0 && UIManager.TryGetInstance(out var ui))
                {
                    ui.SetWorkerBtn(pack.id, false);
                }
            }
        }
    }

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake() => EnsureCreated();

    /// <summary>Gives the catalogue its identifiers and reads the saved record (once).</summary>
    public void EnsureCreated()
    {
        if (_created)
        {
            return;
        }

        _created = true;
        for (int i = 0; i < gemItemDataList.Count; i++)
        {
            gemItemDataList[i].iapKey = i < iapKeyList.Count ? iapKeyList[i] : string.Empty;
        }

        for (int i = 0; i < giftPackDataList.Count; i++)
        {
            giftPackDataList[i].id = i;
            giftPackDataList[i].remainTime = 0;
            giftPackDataList[i].iapKey = i < iapKeyPackList.Length ? iapKeyPackList[i] : string.Empty;
        }

        LoadData();
    }

    protected override void OnEnable()
    {
        _onPurchase ??= OnIAPEvent;
        if (Store is { } store)
        {
            store.PurchaseCompleted += _onPurchase;
        }

        ADManager.onADManagerRewardedEvent += OnAdRewarded;
    }

    protected override void OnDisable()
    {
        if (Component.IsAlive(_store) && _onPurchase != null)
        {
            _store!.PurchaseCompleted -= _onPurchase;
        }

        ADManager.onADManagerRewardedEvent -= OnAdRewarded;
    }

    protected override void Start()
    {
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.SetAllPackBtn(false);
        }

        CheckHideWorkerBtn();
        StartCoroutine(PackRoutine());
        if (TimeBankManager.TryGetInstance(out var bank))
        {
            _bank = bank;
            _onRedDot ??= OnRedDot;
            bank.ShopRedDotChanged += _onRedDot;
            OnRedDot(bank.IsShopRedDotOn);
        }

        // Purchases of earlier runs: the ones owned for good come back, a delivery cut short by a kill is made now.
        if (Store is { } store)
        {
            foreach (string product in store.OwnedNonConsumables().ToArray())
            {
                RestoreNonConsumable(product);
            }

            // A gift pack bought before the kill was asked for in that run.
            isIAPButtonClicked = true;
            store.ReplayUndelivered();
            isIAPButtonClicked = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Component.IsAlive(_bank) && _onRedDot != null)
        {
            _bank!.ShopRedDotChanged -= _onRedDot;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CheckHideWorkerBtn();
        }
    }

    // ------------------------------------------------------------------ helpers

    private StoreStandIn? Store => Component.IsAlive(_store) ? _store : StoreStandIn.TryGetInstance(out _store) ? _store : null;

    private string LocalPrice(string productId) => Store?.GetLocalizedPrice(productId) ?? string.Empty;

    private SavedGiftPackData? Saved(int id) =>
        id >= 0 && id < savedShopData.giftPackDataList.Count ? savedShopData.giftPackDataList[id] : null;

    private static void OnRedDot(bool on)
    {
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.SetShopRedDot(on);
        }
    }

    private void OnAdRewarded(RewardType reward)
    {
        if (reward != RewardType.FreeChest || !ADManager.TryGetInstance(out var ads) || ads.RewardType != RewardType.FreeChest)
        {
            return;
        }

        ads.RewardType = RewardType.None;
        GrantFreeChest();
        Log.Debug("[GA] design ShopChest_0");
    }

    private void GrantFreeChest()
    {
        StartCooldown(FreeChestTimer);
        PlayerPrefsManager.FreeChestCount = PlayerPrefsManager.FreeChestCount + 1;
        UIManager.Instance.OpenChestPanel(chestItemDataList[0].value);
    }

    private void StartCooldown(int timerId)
    {
        PlayerPrefsManager.SetStartTimerStampNet(timerId, Clock);
        PlayerPrefsManager.SetStartTimerStamp(timerId, TrustedTime.NowStamp);
        if (TimeBankManager.TryGetInstance(out var bank))
        {
            bank.CheckShowRedDot();
        }
    }

    private static void AddCoupons(int amount)
    {
        if (ItemManager.TryGetInstance(out var items))
        {
            items.ChangeAdCouponsAmount(amount);
        }

        PlayerPrefsManager.Flush();
    }

    private static void RemoveAds()
    {
        PlayerPrefsManager.IsRemovedAd = true;
        if (ADManager.TryGetInstance(out var ads))
        {
            ads.HideBannerAd();
        }
    }

    private static void Analytics(string name) => Log.Debug("[GA] business " + name);

    // Every second of game time: the windows of the worker packs run down; once all four are out of reach
    // after their trials, the common packs appear and the routine ends.
    private IEnumerator PackRoutine()
    {
        while (true)
        {
            yield return OneSecond;
            foreach (var pack in giftPackDataList)
            {
                if (pack.limitTime > 0 && pack.remainTime > 0)
                {
                    pack.remainTime--;
                    if (UIManager.TryGetInstance(out var ui))
                    {
                        ui.UpdateWorkerPackTimer(pack.id, pack.remainTime);
                        if (pack.remainTime <= 0)
                        {
                            ui.SetWorkerBtn(pack.id, false);
                        }
                    }
                }
            }

            if (AllWorkerPacksDone())
            {
                if (UIManager.TryGetInstance(out var ui))
                {
                    ui.SetAllPackBtn(true);
                }

                yield break;
            }
        }
    }
}
