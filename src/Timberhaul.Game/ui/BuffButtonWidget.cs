using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// A booster button of the HUD: the booster's icon and name, a "FREE" button on the first island or an
/// ad button on the others, and the time left while the booster runs. The ad button grants at once with an
/// ad coupon (spending it) and otherwise plays a rewarded ad, granting when the ad manager announces this
/// button's reward. The reward starts the booster on the truck; when it ends the offer shows again.
/// </summary>
public sealed class BuffButtonWidget : Component
{
    public ItemType type = ItemType.AttackDamage;
    public string buffName = "DAMAGE";
    public Button? adButton;
    public Button? freeButton;
    public GameObject? vipButton;
    public GameObject? buffTimeHint;
    public GameObject? adLodingObj;
    public Text? buffTimeText;
    public Text? vipCostText;
    public List<Text> nameTextList = new();
    public List<Image> imageList = new();

    /// <summary>The booster's icon on every image of <see cref="imageList"/>.</summary>
    public string? icon;

    private int popupId = 10000;
    private bool isCurrBuffing;
    private bool isFirstLevel;
    private bool isButtonBusy;
    private int useBuffGemCost = 999;
    private static string[]? s_timerTexts;
    private int _longSeconds = -1;
    private string? _longText;
    private bool _shown;
    private Action<RewardType>? _onRewarded;
    private Action<bool>? _onReady;

    /// <summary>The booster runs (the time hint shows).</summary>
    public bool IsBuffing => isCurrBuffing;

    /// <summary>The popup id of the button's ad: 10000 plus the item type.</summary>
    public int PopupId => popupId;

    /// <summary>Shows the button (once; a booster that is only shown, never offered, has no buttons).</summary>
    public void ShowWidget()
    {
        if (_shown && GameObject.ActiveSelf)
        {
            return;
        }

        _shown = true;
        GameObject.SetActive(true);
        if (type == ItemType.PickupRange)
        {
            buffTimeHint?.SetActive(false);
            SetOffer(false);
        }
    }

    /// <summary>The time left of a running booster as "0:ss"; the offer shows again when it ends.</summary>
    public void UpdateWidget(float remainTime, float t)
    {
        _ = t;
        // Boosters run for minutes: "0:45", "1:30", from texts made once for the whole run.
        if (buffTimeText != null)
        {
            string shown = TimerText(MathF.Ceiling(remainTime), ref _longSeconds, ref _longText);
            if (!ReferenceEquals(buffTimeText.Value, shown))
            {
                buffTimeText.Value = shown;
            }
        }

        bool running = remainTime > 0f;
        if (running != isCurrBuffing)
        {
            isCurrBuffing = running;
            buffTimeHint?.SetActive(running);
            SetOffer(!running && type != ItemType.PickupRange);
        }

        if (type == ItemType.PickupRange && remainTime <= 0f)
        {
            SetOffer(false);
        }
    }

    /// <summary>The ad button: with a coupon (or the debug switch) the booster is granted at once, otherwise a rewarded ad plays.</summary>
    public void OnAdBtn()
    {
        if (isButtonBusy)
        {
            return;
        }

        isButtonBusy = true;
        PopupClick();
        try
        {
            if (AdReward.CanSkipAd)
            {
                if (ADManager.TryGetInstance(out var ads))
                {
                    ads.RewardType = RewardType.Buff;
                    ads.ItemPopupId = popupId;
                }

                OnAdRewarded(RewardType.Buff);
                AdReward.SpendSkip();
            }
            else
            {
                AdReward.Request(RewardType.Buff, popupId, (int)type);
            }
        }
        finally
        {
            isButtonBusy = false;
        }
    }

    public void OnFreeBtn()
    {
        PopupClick();
        RewardPlayer();
        SetOffer(false);
    }

    /// <summary>A rewarded ad ended: granted only when it was this button's ad (reward type and popup id match).</summary>
    public void OnAdRewarded(RewardType reward)
    {
        if (!ADManager.TryGetInstance(out var ads))
        {
            return;
        }

        if (reward != ads.RewardType || ads.ItemPopupId != popupId)
        {
            return;
        }

        ads.RewardType = RewardType.None;
        ads.ItemPopupId = -1;
        RewardPlayer();
        SetOffer(false);
    }

    /// <summary>The loading sign shows while no rewarded ad is ready and no coupon is owned.</summary>
    public void UpdateAdLoding(bool isReady)
    {
        _ = isReady;
        adLodingObj?.SetActive(AdReward.ShowLoadingSign);
    }

    /// <summary>Starts the booster and reports the reward.</summary>
    public void RewardPlayer()
    {
        Log.Debug("RewardPlayer");
        var data = Economy.ItemManager.TryGetInstance(out var items) ? items.GetBuffItemData(type) : null;
        if (data != null && World.LevelManager.TryGetInstance(out var level) && level.player != null)
        {
            level.player.OnCollectBuffPickup(data);
        }

        string format = isFirstLevel ? "A_Item_{0:0000}_RewardUI" : "Item_{0:0000}_RewardUI";
        Services.GAManager.EventDesign(format, (int)type);
    }

    protected override void Awake()
    {
        isFirstLevel = PlayerPrefsManager.CurrentLevel == 0;
        popupId = 10000 + (int)type;
        if (World.LevelManager.TryGetInstance(out var level))
        {
            useBuffGemCost = level.useBuffGemCost;
        }

        _ = useBuffGemCost;
        buffTimeHint?.SetActive(false);
        vipButton?.SetActive(false);
        adLodingObj?.SetActive(false);
        SetOffer(type != ItemType.PickupRange);
        foreach (var text in nameTextList)
        {
            text.Value = buffName;
        }

        if (icon != null)
        {
            foreach (var image in imageList)
            {
                image.Sprite = icon;
            }
        }

        adButton?.AddListener(OnAdBtn);
        freeButton?.AddListener(OnFreeBtn);
    }

    protected override void OnEnable()
    {
        _onRewarded ??= OnAdRewarded;
        _onReady ??= UpdateAdLoding;
        ADManager.onADManagerRewardedEvent += _onRewarded;
        ADManager.onADManagerReadyChangedEvent += _onReady;
        UpdateAdLoding(false);
    }

    protected override void OnDisable()
    {
        if (_onRewarded != null)
        {
            ADManager.onADManagerRewardedEvent -= _onRewarded;
        }

        if (_onReady != null)
        {
            ADManager.onADManagerReadyChangedEvent -= _onReady;
        }
    }

    private static void PopupClick() => UI.Popups.PopupKit.PlayClick(AudioType.ClickBtn);

    // "m:ss" for 0 … 599 seconds, made on first use; a longer time is formatted once per second it shows.
    private static string TimerText(float seconds, ref int longSeconds, ref string? longText)
    {
        int s = Math.Max(0, (int)seconds);
        if (s_timerTexts == null)
        {
            s_timerTexts = new string[600];
            for (int i = 0; i < s_timerTexts.Length; i++)
            {
                s_timerTexts[i] = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", i / 60, i % 60);
            }
        }

        if (s < s_timerTexts.Length)
        {
            return s_timerTexts[s];
        }

        if (s != longSeconds || longText == null)
        {
            longSeconds = s;
            longText = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
        }

        return longText;
    }

    private void SetOffer(bool show)
    {
        freeButton?.GameObject.SetActive(show && isFirstLevel);
        adButton?.GameObject.SetActive(show && !isFirstLevel && Services.Ads.AdOffers.Shown);
    }
}
