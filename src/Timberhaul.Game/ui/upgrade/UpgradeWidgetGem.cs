/*
 * Draws one gem-priced upgrade and sells its next level. OnUpdate reads level, price and value
 * from UpgradeManager and keeps the drawn price and value in fields, which the next press and the
 * next gain text rely on. A press goes through OnUpgradeBtn, which buys, redraws and then raises
 * Upgraded; a matching rewarded ad grants a level through OnAdRewarded. While enabled, the widget
 * also listens for gem changes, which refresh only the greying.
 */
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Upgrade;

/// <summary>
/// A property upgrade paid with gems (the factory's upgrades): the same drawing as the coin widget, without
/// an ad button. Too few gems say so and change nothing; at the table's end it shows "MAX".
/// </summary>
public sealed class UpgradeWidgetGem : Component
{
    public const string NotEnoughGemHint = "Not Enough Gem!!!";

    public UpgradePropType type = UpgradePropType.Factory_1;
    public string upgradeDesc = "UPGRADE DESC";
    public string upgradeDesc2 = " (<VALUE>)";
    public Text? descText;
    public Text? costText;
    public Image? fillImage;
    public Button? upgradeButton;
    public Button? maxButton;
    public Image? grayImage;

    private int currentShowValue;
    /// <summary>
    /// Price from the last draw; -1 means the table has no further level.
    /// </summary>
    private int currentCost;
    /// <summary>
    /// Set once the table has no next price; from then on OnUpdate returns at once, so the last
    /// drawing stays.
    /// </summary>
    private bool isMaxLevel;
    /// <summary>
    /// False until the first draw, when currentShowValue is still 0 and a gain would come out as
    /// the whole value.
    /// </summary>
    private bool _drawn;
    private Action<int>? _onGems;
    private Action<RewardType>? _onRewarded;

    /// <summary>Called after every level bought (the factory re-reads its upgrades).</summary>
    public event Action? Upgraded;

    public int CurrentCost => currentCost;

    private static UpgradeManager Upgrades => UpgradeManager.Instance;

    /// <summary>
    /// Looks the price up afresh instead of using currentCost, so it also works before the first
    /// draw. A negative price counts as not affordable.
    /// </summary>
    public bool IsAffordable()
    {
        var cost = Upgrades.GetCostByLevel(type, Upgrades.GetLevel(type) + 1);
        return cost >= 0 && new BigFloat(PlayerPrefsManager.GemValue, 0) >= cost;
    }

    public void OnUpdate(bool showHint)
    {
        if (isMaxLevel)
        {
            return;
        }

        var upgrades = Upgrades;
        int level = upgrades.GetLevel(type);
        var big = upgrades.GetCostByLevel(type, level + 1);
        // Any negative price becomes -1, the mark OnUpgradeBtn tests for.
        int cost = big < 0 ? -1 : (int)big;
        if (cost < 0)
        {
            maxButton?.GameObject.SetActive(true);
            upgradeButton?.GameObject.SetActive(false);
            SetFill(1f);
            isMaxLevel = true;
        }
        else
        {
            if (costText != null)
            {
                costText.Value = cost.ToString(CultureInfo.InvariantCulture);
            }

            SetFill((level % UpgradeManager.LevelsPerStage) * 0.1f);
            bool atTop = upgrades.IsMaxLevelAtStage(type);
            maxButton?.GameObject.SetActive(atTop);
            upgradeButton?.GameObject.SetActive(!atTop);
            // Where the stage ends on a multiple of LevelsPerStage the remainder above is 0, which
            // would leave the bar empty, so it is filled here.
            if (atTop)
            {
                SetFill(1f);
            }
        }

        int v = (int)upgrades.GetShowValue(type);
        if (descText != null)
        {
            descText.Value = upgradeDesc + upgradeDesc2.Replace("<VALUE>", v.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        if (showHint && _drawn && UIManager.TryGetInstance(out var ui))
        {
            // Must run before currentShowValue is overwritten below: going from 12 to 15 shows
            // "+3".
            ui.ShowUpgradeText(string.Format(CultureInfo.InvariantCulture, "+{0}", v - currentShowValue), type);
        }

        _drawn = true;
        currentShowValue = v;
        currentCost = cost;
        UpdateGrayImage(0);
    }

    public void OnUpgradeBtn()
    {
        Log.Debug("Upgrade " + type.ToString());
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (Upgrades.IsMaxLevel(type) || currentCost < 0)
        {
            Hint(UpgradeWidget.MaxLevelHint);
            return;
        }

        // The drawn price is only a first check; TryBuyLevel decides. Upgraded is raised after the
        // redraw, so its listeners find the widget already on the new level.
        if (PlayerPrefsManager.GemValue >= currentCost && Upgrades.TryBuyLevel(type))
        {
            OnUpdate(true);
            Upgraded?.Invoke();
            return;
        }

        Hint(NotEnoughGemHint);
    }

    public void UpdateGrayImage(int diff)
    {
        _ = diff;
        bool affordable = IsAffordable();
        grayImage?.GameObject.SetActive(!affordable);
        UIManager.SetImageGray(upgradeButton?.GetComponent<Image>(), !affordable);
    }

    public void OnAdRewarded(RewardType reward)
    {
        // The event carries a reward type, so the widget answers only to its own upgrade type's
        // number, and only while the ad manager still holds that reward. Clearing it at the end
        // stops a repeated event from granting a second level.
        if (reward != (RewardType)(int)type || !ADManager.TryGetInstance(out var ads) || ads.RewardType != reward)
        {
            return;
        }

        Upgrades.UpgradeLevel(type);
        OnUpdate(true);
        UpdateGrayImage(0);
        ads.RewardType = RewardType.None;
    }

    protected override void Awake()
    {
        upgradeButton?.AddListener(OnUpgradeBtn);
        maxButton?.AddListener(OnUpgradeBtn);
    }

    protected override void Start() => OnUpdate(false);

    protected override void OnEnable()
    {
        // The delegates are created once and reused, so enabling again allocates nothing and
        // OnDisable removes the same ones.
        _onGems ??= UpdateGrayImage;
        _onRewarded ??= OnAdRewarded;
        GameEvents.GemValueChanged += _onGems;
        ADManager.onADManagerRewardedEvent += _onRewarded;
        UpdateGrayImage(0);
    }

    protected override void OnDisable()
    {
        GameEvents.GemValueChanged -= _onGems;
        if (_onRewarded != null)
        {
            ADManager.onADManagerRewardedEvent -= _onRewarded;
        }
    }

    private static void Hint(string text)
    {
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.ShowHintText(text);
        }
    }

    private void SetFill(float amount)
    {
        if (fillImage != null)
        {
            fillImage.FillAmount = amount;
        }
    }
}
