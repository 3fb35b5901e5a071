using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Upgrade;

/// <summary>
/// One property upgrade of the upgrade panel, paid with coins: what it gives now, its price, the level within
/// the stage as a bar, and when the coins do not reach an ad button that pays with an ad coupon or a rewarded
/// ad. At the top of the stage or of its table it shows "MAX" and sells nothing. A second press within
/// 0.1 s is ignored.
/// </summary>
public sealed class UpgradeWidget : Component
{
    public const string MaxLevelHint = "Already Reach Max Level!!!";
    public const string NotEnoughCoinHint = "Not Enough Coin!!!";

    private const string ValueMark = "<VALUE>";

    public UpgradePropType type = UpgradePropType.Machine_1;
    public string upgradeDesc1 = "UPGRADE DESC ";
    public string upgradeDesc2 = "(<VALUE>)";

    /// <summary>A description per machine stage; the last one serves every later stage.</summary>
    public List<string> upgradeDescList = new();

    public Text? descText;
    public Text? costText;
    public Text? levelText;
    public Image? fillImage;
    public Button? upgradeButton;
    public Button? adButton;
    public Button? maxButton;
    public Image? grayImage;

    /// <summary>"IN ~m:ss" under the coin button while the coins do not reach: at the recent rate of income.</summary>
    public Text? affordText;
    public GameObject? adLodingObj;

    private UpgradeManager? upgradeManager;
    private BigFloat currentShowValue;
    private BigFloat currentCost;
    private bool isMaxLevel;
    private bool showAdButton;
    private bool isClicked;
    private bool _drawn;
    private NumberText? _cost;
    private Action<BigFloat>? _onCoins;
    private Action<RewardType>? _onRewarded;
    private Action<bool>? _onReady;
    private Action? _resetClick;
    private readonly char[] _affordChars = new char[24];
    private float _affordTimer;

    /// <summary>The reward type of this widget's ad: its upgrade type's number.</summary>
    public RewardType AdRewardType => (RewardType)(int)type;

    /// <summary>The price of the next level as last drawn (negative past the table).</summary>
    public BigFloat CurrentCost => currentCost;

    /// <summary>The ad button is offered (the coins do not reach).</summary>
    public bool ShowsAdButton => showAdButton;

    /// <summary>The widget shows "MAX" (top of the stage or of the table).</summary>
    public bool ShowsMax => maxButton != null && maxButton.GameObject.ActiveSelf;

    private UpgradeManager Upgrades => upgradeManager ??= UpgradeManager.Instance;

    /// <summary>Saved coins reach the next level's price.</summary>
    public bool IsAffordable()
    {
        var cost = Upgrades.GetCostByLevel(type, Upgrades.GetLevel(type) + 1);
        return cost >= 0 && PlayerPrefsManager.CoinValue >= cost;
    }

    /// <summary>Redraws from the saved level and coins; with <paramref name="showHint"/> the gain floats up.</summary>
    public void OnUpdate(bool showHint)
    {
        if (isMaxLevel)
        {
            return;
        }

        var upgrades = Upgrades;
        var v = upgrades.GetShowValue(type);
        if (descText != null)
        {
            ShowDesc(descText, v);
        }

        int level = upgrades.GetLevel(type);
        var cost = upgrades.GetCostByLevel(type, level + 1);
        bool atTop;
        if (cost >= 0)
        {
            _cost ??= new NumberText(costText);
            _cost.SetBig(cost);
            SetFill((level % UpgradeManager.LevelsPerStage) * 0.1f);
            atTop = upgrades.IsMaxLevelAtStage(type);
            if (atTop)
            {
                SetFill(1f);
            }
        }
        else
        {
            atTop = true;
            SetFill(1f);
            isMaxLevel = true;
        }

        maxButton?.GameObject.SetActive(atTop);
        upgradeButton?.GameObject.SetActive(!atTop);
        if (levelText != null)
        {
            Span<char> chars = stackalloc char[16];
            "LV ".AsSpan().CopyTo(chars);
            level.TryFormat(chars[3..], out int digits, default, CultureInfo.InvariantCulture);
            levelText.SetChars(chars[..(3 + digits)]);
        }

        if (showHint && _drawn && UIManager.TryGetInstance(out var ui))
        {
            Span<char> gain = stackalloc char[32];
            gain[0] = '+';
            if ((v - currentShowValue).TryFormat(gain[1..], out int written, 4))
            {
                ui.ShowUpgradeText(gain[..(1 + written)].TrimEnd(' '), type);
            }
            else
            {
                ui.ShowUpgradeText("+" + (v - currentShowValue).ToString(4).TrimEnd(), type);
            }
        }

        _drawn = true;
        currentShowValue = v;
        currentCost = cost;
        UpdateGrayImage(default);
    }

    /// <summary>The coin button: buys the next level when the coins reach; otherwise says why and changes nothing.</summary>
    public void OnUpgradeBtn()
    {
        Log.Debug(KeptTexts.Format("Upgrade {0}", type));
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (!TryTakeClick())
        {
            return;
        }

        if (Upgrades.IsMaxLevel(type) || currentCost < 0 || Upgrades.IsMaxLevelAtStage(type))
        {
            Hint(MaxLevelHint);
            return;
        }

        if (PlayerPrefsManager.CoinValue >= currentCost && Upgrades.TryBuyLevel(type))
        {
            // The bulk amount buys on while the coins and the stage allow, one effect for all of them.
            int bought = 1;
            while (bought < UpgradeBulk.Count && Upgrades.TryBuyLevel(type))
            {
                bought++;
            }

            Log.Debug(KeptTexts.Format("Upgrade {0}: {1} levels", type, bought));
            Upgrade(ads: false);
            return;
        }

        Hint(NotEnoughCoinHint);
    }

    /// <summary>The ad button: with a coupon (or the debug switch) the level comes at once, otherwise after a rewarded ad.</summary>
    public void OnAdBtn()
    {
        Log.Debug(KeptTexts.Format("Upgrade AD {0}", type));
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (!TryTakeClick())
        {
            return;
        }

        if (Upgrades.IsMaxLevel(type) || currentCost < 0 || Upgrades.IsMaxLevelAtStage(type))
        {
            Hint(MaxLevelHint);
            return;
        }

        if (!showAdButton)
        {
            // The coins reach now: the ordinary purchase.
            isClicked = false;
            OnUpgradeBtn();
            return;
        }

        if (AdReward.CanSkipAd)
        {
            Upgrade(ads: true);
            AdReward.SpendSkip();
            return;
        }

        AdReward.Request(AdRewardType);
    }

    /// <summary>This widget's rewarded ad ended: one level, the ad manager's reward cleared.</summary>
    public void OnAdRewarded(RewardType reward)
    {
        if (reward != AdRewardType || !ADManager.TryGetInstance(out var ads) || ads.RewardType != AdRewardType)
        {
            return;
        }

        Upgrade(ads: true);
        ads.RewardType = RewardType.None;
    }

    /// <summary>The ad button shows exactly while the coins do not reach.</summary>
    public void UpdateGrayImage(BigFloat diff)
    {
        _ = diff;
        bool affordable = IsAffordable();
        bool atTop = ShowsMax;
        showAdButton = !affordable && !atTop;
        adButton?.GameObject.SetActive(showAdButton && Services.Ads.AdOffers.Shown);
        UIManager.SetImageGray(upgradeButton?.GetComponent<Image>(), !affordable);
        grayImage?.GameObject.SetActive(!affordable && !showAdButton && !atTop);
    }

    /// <summary>The waiting sign on the ad button: no rewarded ad ready and no coupon owned.</summary>
    public void UpdateAdLoding(bool isAdReady)
    {
        _ = isAdReady;
        adLodingObj?.SetActive(AdReward.ShowLoadingSign);
    }

    /// <summary>The description of the current machine stage, or the single one.</summary>
    public string GetUpgradeDesc()
    {
        if (upgradeDescList.Count == 0)
        {
            return upgradeDesc1;
        }

        return upgradeDescList[Math.Min(PlayerPrefsManager.MachineUpgradeStage, upgradeDescList.Count - 1)];
    }

    public void ResetClick() => isClicked = false;

    protected override void Awake()
    {
        upgradeManager = UpgradeManager.Instance;
        adButton?.GameObject.SetActive(false);
        upgradeButton?.AddListener(OnUpgradeBtn);
        adButton?.AddListener(OnAdBtn);
        maxButton?.AddListener(OnUpgradeBtn);
    }

    protected override void Start() => OnUpdate(false);

    // Twice a second of real time: the wait for the missing coins at the recent rate of income.
    protected override void Update()
    {
        _affordTimer -= Engine.Clock.UnscaledDeltaTime;
        if (_affordTimer > 0f || affordText == null)
        {
            return;
        }

        _affordTimer = 0.5f;
        double? seconds = null;
        if (!IsAffordable() && !ShowsMax && currentCost >= 0 && CoinIncomeTracker.TryGetInstance(out var income))
        {
            seconds = income.SecondsFor(currentCost - PlayerPrefsManager.CoinValue);
        }

        if (seconds is not double wait || wait > 359999d)
        {
            affordText.Value = string.Empty;
            return;
        }

        int total = (int)Math.Ceiling(wait);
        var span = _affordChars.AsSpan();
        "IN ~".AsSpan().CopyTo(span);
        int n = 4;
        int hours = total / 3600;
        int minutes = (total / 60) % 60;
        int secs = total % 60;
        if (hours > 0)
        {
            hours.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
            n += w;
            span[n++] = ':';
            span[n++] = (char)('0' + (minutes / 10));
            span[n++] = (char)('0' + (minutes % 10));
        }
        else
        {
            minutes.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
            n += w;
        }

        span[n++] = ':';
        span[n++] = (char)('0' + (secs / 10));
        span[n++] = (char)('0' + (secs % 10));
        affordText.SetChars(span[..n]);
    }

    protected override void OnEnable()
    {
        _onCoins ??= UpdateGrayImage;
        _onRewarded ??= OnAdRewarded;
        _onReady ??= UpdateAdLoding;
        GameEvents.CoinValueChanged += _onCoins;
        ADManager.onADManagerRewardedEvent += _onRewarded;
        ADManager.onADManagerReadyChangedEvent += _onReady;
        UpdateGrayImage(default);
        UpdateAdLoding(false);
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

    private static void Hint(string text)
    {
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.ShowHintText(text);
        }
    }

    private bool TryTakeClick()
    {
        if (isClicked)
        {
            return false;
        }

        isClicked = true;
        _resetClick ??= ResetClick;
        Invoke(_resetClick, 0.1f);
        return true;
    }

    private void Upgrade(bool ads)
    {
        if (ads)
        {
            Upgrades.UpgradeLevel(type);
        }

        OnUpdate(true);
        if (LevelManager.TryGetInstance(out var level))
        {
            level.PlayUpgradeEffect();
        }
    }

    // The description with the value in place of "<VALUE>", written into the text's characters (a purchase makes no string).
    private void ShowDesc(Text text, BigFloat value)
    {
        Span<char> chars = stackalloc char[256];
        if (TryWriteDesc(chars, value, out int length))
        {
            text.SetChars(chars[..length]);
            return;
        }

        text.Value = GetUpgradeDesc() + upgradeDesc2.Replace(ValueMark, value.ToString(4).TrimEnd(), StringComparison.Ordinal);
    }

    private bool TryWriteDesc(Span<char> chars, BigFloat value, out int length)
    {
        length = 0;
        var desc = GetUpgradeDesc().AsSpan();
        var pattern = upgradeDesc2.AsSpan();
        int at = pattern.IndexOf(ValueMark, StringComparison.Ordinal);
        if (at < 0 || !desc.TryCopyTo(chars) || !pattern[..at].TryCopyTo(chars[desc.Length..]))
        {
            return false;
        }

        int n = desc.Length + at;
        if (!value.TryFormat(chars[n..], out int written, 4))
        {
            return false;
        }

        n += chars.Slice(n, written).TrimEnd(' ').Length;
        var rest = pattern[(at + ValueMark.Length)..];
        if (!rest.TryCopyTo(chars[n..]))
        {
            return false;
        }

        length = n + rest.Length;
        return true;
    }

    private void SetFill(float amount)
    {
        if (fillImage != null)
        {
            fillImage.FillAmount = amount;
        }
    }
}
