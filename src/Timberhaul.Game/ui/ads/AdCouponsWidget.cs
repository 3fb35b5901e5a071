using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Ads;

/// <summary>
/// The ad coupon count on an ad button: with a coupon the button takes the coupon look and its video icon
/// hides; the count reads "n" (<see cref="isOnlyShowTotal"/>) or "n/1"; the widget shows when
/// <see cref="isAllShow"/> or a coupon is owned; the loading sign shows while no coupon is owned and no
/// rewarded ad is ready.
/// </summary>
public sealed class AdCouponsWidget : Component
{
    public Text? Num;
    public Image? adBtn;
    public GameObject? adIcon;
    public string adBgSpr = IconNames.ButtonBlue;
    public string adCouponBgSpr = IconNames.ButtonGreen;
    public GameObject? adLodingObj;
    public GameObject? countRoot;
    public bool isOnlyShowTotal;
    public bool isAllShow;

    private Action<ItemType, int>? _onItem;
    private Action<bool>? _onReady;
    private bool _listening;

    public void UpdateUi(ItemType type, int diff)
    {
        _ = diff;
        if (type != ItemType.AdCoupons || !ItemManager.TryGetInstance(out var items))
        {
            return;
        }

        int count = items.GetItemAmount(ItemType.AdCoupons);
        bool owned = count > 0;
        if (adBtn != null)
        {
            adBtn.Sprite = owned ? adCouponBgSpr : adBgSpr;
        }

        adIcon?.SetActive(!owned);
        if (Num != null)
        {
            Num.Value = isOnlyShowTotal ? count.ToString(CultureInfo.InvariantCulture) : count.ToString(CultureInfo.InvariantCulture) + "/1";
        }

        countRoot?.SetActive(isAllShow || owned);
        UpdateAdLoding(false);
    }

    public void UpdateAdLoding(bool ready)
    {
        _ = ready;
        adLodingObj?.SetActive(AdReward.ShowLoadingSign);
    }

    protected override void Awake()
    {
        _onItem ??= UpdateUi;
        _onReady ??= UpdateAdLoding;
        EventDispatcher.instance.AddListener(EventName.ITEM_CHANGED, _onItem);
        ADManager.onADManagerReadyChangedEvent += _onReady;
        _listening = true;
    }

    protected override void Start() => UpdateUi(ItemType.AdCoupons, 0);

    protected override void OnEnable() => UpdateUi(ItemType.AdCoupons, 0);

    protected override void OnDestroy()
    {
        if (_listening)
        {
            EventDispatcher.instance.RemoveListener(EventName.ITEM_CHANGED, _onItem!);
            ADManager.onADManagerReadyChangedEvent -= _onReady;
            _listening = false;
        }
    }
}
