/*
 * Runs the factory window: its two pages, the sale of the stored pile and the purchase of the next
 * product. OnShow builds the product rows and wires the buttons on the first showing only, then
 * refreshes and subscribes to coin and ad events; OnDisable unsubscribes. Each sale goes through
 * SellProduct, whether it starts from a button, a rewarded ad or BuyProduct. UpdateProductUI
 * copies the current level, product and next cost into fields that the price text, the greying and
 * BuyProduct read, so it has to run after the level changes.
 */
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Factory;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.UI.Upgrade;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Factory;

/// <summary>
/// The factory panel, opened by driving onto the factory's pad and closed by driving away or the exit.
/// The product page shows the ladder of products, the pile's value and fill, and sells the pile (once,
/// doubled after a rewarded ad or for a coupon, or doubled at once for a player who removed ads); the
/// factory page holds the three gem upgrades. Coins from a sale fly to the counter and count when they land.
/// </summary>
public sealed class FactoryPanel : UIPanel
{
    public const string NotEnoughCoinHint = "Not enough coins!";

    public Image? maskImage;
    public Button? productTabBtn;
    public Button? factoryTabBtn;
    public GameObject? productPage;
    public GameObject? factoryPage;
    /// <summary>
    /// Factor for the ad, coupon and removed-ads sales. FactoryPanelBuilder prints it into the
    /// button labels once, while building, so a new value has to be in place by then for label and
    /// payout to agree.
    /// </summary>
    public int adSellMultiple = 2;

    /// <summary>Parent of the product widgets (the scroll list's content).</summary>
    public RectTransform? productGroup;

    /// <summary>Builds one product widget under <see cref="productGroup"/>.</summary>
    public Func<Transform, ProductWidget>? productWidgetPrefab;

    public Button? sellBtn;
    public Button? adSellBtn;
    public Button? vipSellBtn;
    public GameObject? adLoadingObj;
    public Image? currProIcon;
    public Text? currProNameText;
    public Text? currProPriceText;
    public Image? currProProgressImage;
    public Text? currProProgressText;
    /// <summary>The fill with the worker's addition; the text widget has no inline colours, so the addition is plain.</summary>
    public string currProgressFormat = "{0}/({1}+{2})";
    public Button? exitBtn;
    public List<UpgradeWidgetGem> upgradeWidgets = new();
    public ClipPlayer? windowAnimation;
    public string showAnimName = "upgrade_panel_show";
    public string hideAnimName = "upgrade_panel_hide";

    /// <summary>Seconds from the exit to the panel hiding.</summary>
    public float hideDelay = 1f;

    /// <summary>
    /// Rows in ladder order: the index of a row equals the index of its product in productDataList,
    /// which BuildWidgets ensures and BuyProduct and UpdateBuyGray rely on.
    /// </summary>
    private readonly List<ProductWidget> productWidgetList = new();
    private bool isProductPage = true;
    private int productLevel;
    /// <summary>
    /// Price of the product after the current one, cached by UpdateProductUI; zero at the top of
    /// the ladder, where BuyProduct's range check stops a purchase before the price is read.
    /// </summary>
    private BigFloat nextCost;
    private ProductData? currProduct;
    /// <summary>
    /// Turns false as soon as the exit starts, while the object stays active until HidePanel runs.
    /// </summary>
    private bool isOpen;
    private bool isInited;
    private Action<BigFloat>? _onCoins;
    private Action<RewardType>? _onRewarded;
    private Action<bool>? _onReady;
    private FactoryManager? _factory;

    public override PanelType Type => PanelType.Factory;

    public override bool IsOpen => isOpen && GameObject.ActiveSelf && !GameObject.IsDestroyPending;

    public bool IsProductPage => isProductPage;

    public IReadOnlyList<ProductWidget> ProductWidgets => productWidgetList;

    /// <summary>
    /// Keeps the manager it found and looks it up again once that one is no longer alive; null when
    /// there is none, which callers have to check.
    /// </summary>
    private FactoryManager? Factory => Component.IsAlive(_factory) ? _factory : FactoryManager.TryGetInstance(out _factory) ? _factory : null;

    private static bool IsVip => PlayerPrefsManager.IsRemovedAd;

    /// <summary>Sells the pile once, if anything waits.</summary>
    public void OnSellBtn()
    {
        if (FactoryManager.StoredCount > 0)
        {
            SellProduct(1, sellBtn);
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
    }

    /// <summary>Doubles the sale for a coupon at once, otherwise after a rewarded ad.</summary>
    public void OnAdSellBtn()
    {
        if (FactoryManager.StoredCount > 0)
        {
            if (AdReward.CanSkipAd)
            {
                // Sells first and then spends the skip. Without one, only a request goes out here
                // and the sale follows in OnAdRewarded.
                SellProduct(adSellMultiple, adSellBtn);
                AdReward.SpendSkip();
            }
            else
            {
                AdReward.Request(RewardType.DoubleOffline);
            }
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
    }

    /// <summary>A player who removed ads always sells doubled.</summary>
    public void OnVipSellBtn()
    {
        SellProduct(adSellMultiple, vipSellBtn);
        PopupKit.PlayClick(AudioType.ClickBtn);
    }

    public void OnProductTabBtn()
    {
        if (!isProductPage)
        {
            ShowPage(true);
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
    }

    public void OnFactoryTabBtn()
    {
        if (isProductPage)
        {
            ShowPage(false);
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
    }

    /// <summary>Buys the next product: its cost is paid, the pile sold at the old value, the ladder steps up.</summary>
    public void BuyProduct(int id)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "BuyProduct {0}", id));
        var factory = Factory;
        // Only the step right after the saved level is for sale: at level 2 that is id 3, and ids
        // 2 and 4 do nothing. The last test ends buying at the top of the ladder.
        if (factory == null || id != PlayerPrefsManager.ProductLevel + 1 || id >= factory.productDataList.Count)
        {
            return;
        }

        if (nextCost > PlayerPrefsManager.CoinValue)
        {
            Hint(NotEnoughCoinHint);
            return;
        }

        // The price is taken before the pile is sold, and the check above ran on the coins already
        // held, so the proceeds of this sale cannot help to pay.
        PlayerPrefsManager.ChangeCoinValueBy(-nextCost);
        if (FactoryManager.StoredCount > 0)
        {
            SellProduct(1, productWidgetList.Count > id ? productWidgetList[id].buyButton : sellBtn);
        }

        PlayerPrefsManager.ProductLevel = PlayerPrefsManager.ProductLevel + 1;
        factory.OnUpgradeProduct();
        // Comes last since it reads the saved level raised above; until then currProduct and
        // nextCost describe the old product.
        UpdateProductUI();
    }

    /// <summary>Redraws the fill of the pile and its value (after every product made).</summary>
    public void UpdateProductProgress()
    {
        var factory = Factory;
        if (factory == null)
        {
            return;
        }

        int a = factory.CapacityAdd;
        int c = factory.Capacity;
        int n = FactoryManager.StoredCount;
        float fill;
        string text;
        if (a <= 0)
        {
            // The cast makes this a fractional division: 4 of 10 gives 0.4 and "4/10". A capacity
            // of zero or less shows a full bar rather than dividing by zero.
            fill = c > 0 ? n / (float)c : 1f;
            text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, c);
        }
        else
        {
            // With capacity 10, addition 5 and 12 stored, the bar stands at 12 / 15 = 0.8 and the
            // text reads "12/(10+5)".
            fill = n / (float)(c + a);
            text = string.Format(CultureInfo.InvariantCulture, currProgressFormat, n, c, a);
        }

        if (currProProgressImage != null)
        {
            currProProgressImage.FillAmount = Math.Clamp(fill, 0f, 1f);
        }

        if (currProProgressText != null)
        {
            currProProgressText.Value = text;
        }

        UpdatePriceText();
    }

    public override void OnExitBtn()
    {
        if (!isOpen)
        {
            return;
        }

        // Cleared before anything else, so that a second press during the hide animation returns
        // above and an ad reward arriving then sells nothing.
        isOpen = false;
        if (maskImage != null)
        {
            maskImage.Enabled = false;
        }

        windowAnimation?.Play(hideAnimName);
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Factory);
        // The object has to stay active until the hide clip has played; OnShow cancels this call
        // if the panel is opened again in the meantime.
        Invoke(HidePanel, hideDelay);
        if (ADManager.TryGetInstance(out var ads))
        {
            ads.OnNotViewAd(false);
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
    }

    public void HidePanel() => GameObject.SetActive(false);

    protected override void OnShow()
    {
        // Rows and listeners are set up once, as the panel is hidden rather than destroyed and a
        // second pass would add them again.
        if (!isInited)
        {
            isInited = true;
            BuildWidgets();
            sellBtn?.AddListener(OnSellBtn);
            adSellBtn?.AddListener(OnAdSellBtn);
            vipSellBtn?.AddListener(OnVipSellBtn);
            productTabBtn?.AddListener(OnProductTabBtn);
            factoryTabBtn?.AddListener(OnFactoryTabBtn);
            exitBtn?.AddListener(OnExitBtn);
            foreach (var widget in upgradeWidgets)
            {
                widget.Upgraded += OnFactoryUpgraded;
            }
        }

        // Drops a HidePanel still pending from the last exit, which would otherwise hide the panel
        // just reopened.
        CancelInvoke();
        isOpen = true;
        UpdateProductUI();
        UpdateAdLoading(false);
        windowAnimation?.Play(showAnimName);
        if (maskImage != null)
        {
            maskImage.Enabled = true;
        }

        ShowPage(true);
        // A player who removed ads gets just the doubled button; others get the plain one, plus
        // the ad button while AdOffers.Shown holds.
        sellBtn?.GameObject.SetActive(!IsVip);
        adSellBtn?.GameObject.SetActive(!IsVip && AdOffers.Shown);
        vipSellBtn?.GameObject.SetActive(IsVip);

        // The delegates are kept in fields because OnDisable has to remove the same instance that
        // was added; a lambda written out again there would not be sure to match.
        _onCoins ??= _ => UpdateBuyGray();
        _onRewarded ??= OnAdRewarded;
        _onReady ??= UpdateAdLoading;
        GameEvents.CoinValueChanged += _onCoins;
        ADManager.onADManagerRewardedEvent += _onRewarded;
        ADManager.onADManagerReadyChangedEvent += _onReady;
    }

    protected override void OnDisable()
    {
        GameEvents.CoinValueChanged -= _onCoins;
        if (_onRewarded != null)
        {
            ADManager.onADManagerRewardedEvent -= _onRewarded;
        }

        if (_onReady != null)
        {
            ADManager.onADManagerReadyChangedEvent -= _onReady;
        }
    }

    private void BuildWidgets()
    {
        var factory = Factory;
        if (factory == null || productGroup == null || productWidgetPrefab == null)
        {
            return;
        }

        productLevel = PlayerPrefsManager.ProductLevel;
        for (int i = 0; i < factory.productDataList.Count; i++)
        {
            var widget = productWidgetPrefab(productGroup.Transform);
            widget.Init(this, factory.productDataList[i], StateOf(i, productLevel), i == productLevel);
            productWidgetList.Add(widget);
        }
    }

    /// <summary>
    /// At level 2, rows 0 to 2 are Own, row 3 is Unlock and the rest are Lock.
    /// </summary>
    private static ProductState StateOf(int i, int level) =>
        i <= level ? ProductState.Own : i == level + 1 ? ProductState.Unlock : ProductState.Lock;

    private void UpdateProductUI()
    {
        var factory = Factory;
        if (factory == null || factory.productDataList.Count == 0)
        {
            return;
        }

        int count = factory.productDataList.Count;
        // A saved level beyond the ladder falls back to the last product: with 8 products, level 9
        // becomes 7.
        productLevel = Math.Clamp(PlayerPrefsManager.ProductLevel, 0, count - 1);
        nextCost = productLevel + 1 < count ? factory.productDataList[productLevel + 1].cost : new BigFloat(0f, 0);
        currProduct = factory.productDataList[productLevel];
        for (int i = 0; i < productWidgetList.Count; i++)
        {
            productWidgetList[i].UpdateState(StateOf(i, productLevel), i == productLevel);
        }

        if (currProIcon != null)
        {
            currProIcon.Sprite = currProduct.icon;
            currProIcon.Color = currProduct.color;
        }

        if (currProNameText != null)
        {
            currProNameText.Value = currProduct.name;
        }

        UpdateProductProgress();
        UpdateBuyGray();
    }

    private void UpdatePriceText()
    {
        var factory = Factory;
        if (currProPriceText == null || factory == null || currProduct == null)
        {
            return;
        }

        // The plain value of the pile, before any doubling: a product worth 5 with 12 stored comes
        // to 60.
        currProPriceText.Value = "$" + (factory.GetProductValue(currProduct) * FactoryManager.StoredCount).ToString(4);
        bool any = FactoryManager.StoredCount > 0;
        UIManager.SetImageGray(sellBtn?.GetComponent<Image>(), !any);
        UIManager.SetImageGray(adSellBtn?.GetComponent<Image>(), !any);
    }

    private void UpdateBuyGray()
    {
        int next = productLevel + 1;
        // False once the last product is owned, as no row follows it.
        if (next < productWidgetList.Count)
        {
            var widget = productWidgetList[next];
            widget.buyGrayImage?.GameObject.SetActive(nextCost > PlayerPrefsManager.CoinValue);
            widget.adButton?.GameObject.SetActive(false);
        }
    }

    private void UpdateAdLoading(bool ready)
    {
        _ = ready;
        adLoadingObj?.SetActive(AdReward.ShowLoadingSign);
    }

    private void ShowPage(bool products)
    {
        isProductPage = products;
        productPage?.SetActive(products);
        factoryPage?.SetActive(!products);
        SetHighlight(productTabBtn, products);
        SetHighlight(factoryTabBtn, !products);
    }

    private static void SetHighlight(Button? tab, bool on)
    {
        if (tab != null && tab.Transform.ChildCount > 0)
        {
            // The highlight must be the tab's first child, as FactoryPanelBuilder.Tab arranges.
            tab.Transform.GetChild(0).GameObject.SetActive(on);
        }
    }

    private void SellProduct(int multiple, Button? origin)
    {
        var factory = Factory;
        if (factory == null)
        {
            return;
        }

        // Read before the sale, so that the number of coin pieces reflects the count being sold.
        // 12 products doubled give 24 pieces and 30 doubled are held at 40; the amount itself is
        // not cut.
        int n = FactoryManager.StoredCount;
        var amount = factory.SellProduct() * multiple;
        if (UIManager.TryGetInstance(out var ui))
        {
            // One coin piece per product sold, within what reads as a fountain.
            int pieces = Math.Clamp(multiple * n, 1, 40);
            var from = ui.CanvasPositionOf(origin != null ? origin.GetComponent<RectTransform>() : null);
            // A null result means no flight will deliver the coins, so the amount is credited at
            // once.
            if (ui.ShowFlySplitCoinV2(pieces, amount, from) == null)
            {
                PlayerPrefsManager.ChangeCoinValueBy(amount);
            }
        }
        else
        {
            PlayerPrefsManager.ChangeCoinValueBy(amount);
        }

        UpdateProductProgress();
    }

    private void OnAdRewarded(RewardType reward)
    {
        // Reacts to the sale's own reward only, and only while the panel is open.
        if (reward != RewardType.DoubleOffline || !ADManager.TryGetInstance(out var ads) || !isOpen)
        {
            return;
        }

        SellProduct(adSellMultiple, adSellBtn);
        ads.RewardType = RewardType.None;
    }

    private void OnFactoryUpgraded()
    {
        Factory?.OnUpgradeFactory();
        UpdateProductProgress();
    }

    private static void Hint(string text)
    {
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.ShowHintText(text);
        }
    }
}
