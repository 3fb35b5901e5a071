using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Shop;

/// <summary>
/// A chest offer. The free chest (price 0) is free the very first time, then costs an ad or a coupon, at
/// most <see cref="ShopManager.freeChestNum"/> a day with a cooldown between; its count reads "n/5" and its
/// timer counts down the cooldown, or to midnight once the day's chests are taken. Other chests cost gems;
/// too few say so and change nothing.
/// </summary>
public sealed class ShopItemWidget : Component
{
    public const string ShakeClip = "chest_shake";
    public const string ShakeLoopClip = "chest_shake_loop";
    public const string DefaultInfo = "This is default infomation.";

    public Text? nameText;
    public Text? descText;
    public Text? priceText;
    public Text? countText;
    public Text? timerText;
    public Image? iconImage;
    public Button? buyButton;
    public Button? freeButton;
    public Button? adButton;
    public GameObject? adLoadingObj;
    public ClipPlayer? clip;

    private ShopItemData? _data;
    private bool _clockRead;

    public ShopItemData? Data => _data;

    public bool IsFree => _data is { price: <= 0f };

    public void Init(ShopItemData data)
    {
        _data = data;
        if (nameText != null)
        {
            nameText.Value = data.name;
        }

        if (descText != null)
        {
            descText.Value = (string.IsNullOrEmpty(data.desc) ? DefaultInfo : data.desc).Replace("<BR>", "\n", StringComparison.Ordinal);
        }

        if (priceText != null)
        {
            priceText.Value = data.price.ToString("0.##", CultureInfo.InvariantCulture);
        }

        if (iconImage != null)
        {
            iconImage.Sprite = data.icon;
        }

        Refresh(false);
    }

    public void PlayAnimEffect(bool loop) => clip?.Play(loop ? ShakeLoopClip : ShakeClip);

    /// <summary>Redraws the buttons, count and timer (each second while shown; <paramref name="clockRead"/> once the shop's clock was read).</summary>
    public void Refresh(bool clockRead)
    {
        _clockRead |= clockRead;
        if (_data == null || !ShopManager.TryGetInstance(out var shop))
        {
            return;
        }

        if (!IsFree)
        {
            buyButton?.GameObject.SetActive(true);
            freeButton?.GameObject.SetActive(false);
            adButton?.GameObject.SetActive(false);
            countText?.GameObject.SetActive(false);
            timerText?.GameObject.SetActive(false);
            return;
        }

        buyButton?.GameObject.SetActive(false);
        bool first = !ShopManager.HasGetFirstChest;
        freeButton?.GameObject.SetActive(first);
        int taken = PlayerPrefsManager.FreeChestCount;
        if (countText != null)
        {
            countText.GameObject.SetActive(!first);
            // Formatted number by number: an interpolated write boxes both numbers until the method is
            // optimised, so a shop opened early in a run made garbage every second.
            Span<char> chars = stackalloc char[24];
            if (taken.TryFormat(chars, out int n, default, CultureInfo.InvariantCulture)
                && n < chars.Length
                && shop.freeChestNum.TryFormat(chars[(n + 1)..], out int m, default, CultureInfo.InvariantCulture))
            {
                chars[n] = '/';
                ShopPanel.SetIfChanged(countText, chars[..(n + 1 + m)]);
            }
        }

        int wait = !_clockRead ? 0 : taken >= shop.freeChestNum ? ShopManager.SecondsToMidnight() : shop.CooldownLeft(ShopManager.FreeChestTimer);
        adButton?.GameObject.SetActive(!first && wait <= 0 && Services.Ads.AdOffers.Shown);
        adLoadingObj?.SetActive(AdReward.ShowLoadingSign || !_clockRead);
        if (timerText != null)
        {
            timerText.GameObject.SetActive(!first && wait > 0);
            ShopPanel.SetCountdown(timerText, wait);
        }
    }

    protected override void Awake()
    {
        buyButton?.AddListener(OnBuyBtn);
        freeButton?.AddListener(OnFreeBtn);
        adButton?.AddListener(OnAdBtn);
    }

    private void OnBuyBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (_data != null && ShopManager.Instance.TryBuyGemChest(_data) == ShopOutcome.NotEnoughGems)
        {
            UIManager.Instance.ShowHintText(ShopManager.NotEnoughGemHint);
        }
    }

    private void OnFreeBtn() => TakeFree();

    private void OnAdBtn() => TakeFree();

    private void TakeFree()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        var outcome = ShopManager.Instance.TryFreeChest();
        if (outcome == ShopOutcome.CoolingDown || outcome == ShopOutcome.DailyLimit)
        {
            UIManager.Instance.ShowHintText(outcome == ShopOutcome.DailyLimit ? "No free chests left today." : "The next free chest is not ready yet.");
        }

        Refresh(false);
    }
}
