/*
 * Runs the upgrade building's panel: which stage page is visible, which stage button is offered,
 * and the purchase itself. OnShow resets the state, draws the page and subscribes to level, reward
 * and coin events; OnDisable takes those subscriptions off again. GotoStagePage switches between
 * the widgets and the stage view, and UpdateUpgradeBtn then chooses between the coin and the ad
 * button. Both ways of paying end in UpgradeStage, the ad way through OnAdRewarded. The saved
 * machine stage is the reference throughout: currStagePage only says which page is being looked
 * at, and -1 there forces the next redraw.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Upgrade;

/// <summary>
/// The upgrade building's panel: one widget per machine upgrade and the row of machine stages. The page of
/// the current stage shows the widgets; once all four machine upgrades stand at the stage's top it turns to
/// the next stage, which offers the stage upgrade for coins or, when they do not reach, for an ad coupon or
/// a rewarded ad. Stages further ahead are not revealed; passed ones show no buttons. The stage upgrade
/// rebuilds the saw machine the way the developer key does.
/// </summary>
public sealed class UpgradePanel : UIPanel
{
    /// <summary>
    /// Filled with the stage index plus one, so index 0 reads STAGE 1.
    /// </summary>
    public const string StageFormat = "STAGE {0}";

    public UpgradePageType currPageType = UpgradePageType.Machine;
    public List<UpgradePage> upgradePageList = new();

    /// <summary>One icon per machine stage; its length is the number of stages the panel shows.</summary>
    public List<string> stageIconList = new();

    /// <summary>The tint of each stage's icon.</summary>
    public List<Color> stageColorList = new();

    public GameObject? upgradeStagePage;
    public Button? upgradeBtn;
    public Button? upgradeAdBtn;
    public GameObject? upgradeLockMark;
    public GameObject? upgradeMaxMark;
    public GameObject? questionMark;
    public GameObject? questionMark2;
    public Image? maskImage;
    public Image? stageIcon;
    public Image? stageIcon2;
    public Text? stageCostText;
    public Text? stageText;
    public Button? nextPageBtn;
    public Button? prevPageBtn;
    public Button? exitBtn;
    public ClipPlayer? windowAnimation;
    public string showAnimName = "upgrade_panel_show";
    public string hideAnimName = "upgrade_panel_hide";

    /// <summary>Seconds the exit stays locked after the panel opens.</summary>
    public float exitLockSeconds = 1f;

    /// <summary>Seconds from the exit to the panel hiding (its hide clip plays meanwhile).</summary>
    public float hideDelay = 1f;

    /// <summary>
    /// False from opening until the delayed EnableExit call; OnExitBtn ignores presses meanwhile.
    /// </summary>
    private bool enableExit;
    private bool isInited;
    /// <summary>
    /// Set while a stage purchase runs, so a click raised from inside it cannot start a second one.
    /// </summary>
    private bool isButtonBusy;
    /// <summary>
    /// Turns false as soon as the exit is accepted, while the object itself stays active until the
    /// hide clip has had its time.
    /// </summary>
    private bool isOpen;
    /// <summary>
    /// The reward this panel is waiting for, or None. It lets OnAdRewarded tell its own reward from
    /// those requested elsewhere.
    /// </summary>
    private RewardType rewardType;
    /// <summary>
    /// Stage index from 0, or -1 for no page drawn yet. As GotoStagePage clamps to 0 and up, -1
    /// matches no request and the next call redraws.
    /// </summary>
    private int currStagePage = -1;
    /// <summary>
    /// The handlers are kept as delegates so that OnDisable removes the same instances OnShow
    /// added, and reopening the panel creates no new ones.
    /// </summary>
    private Action<UpgradePropType>? _onPropLevel;
    private Action<RewardType>? _onRewarded;
    private Action<BigFloat>? _onCoins;
    private NumberText? _stageCost;
    private NumberText? _stage;
    private Action? _hidePanel;
    private Action? _enableExit;

    public override PanelType Type => PanelType.Upgrade;

    public override bool IsOpen => isOpen && GameObject.ActiveSelf && !GameObject.IsDestroyPending;

    /// <summary>The exit is no longer locked.</summary>
    public bool IsExitEnabled => enableExit;

    /// <summary>The stage whose page is shown.</summary>
    public int CurrStagePage => currStagePage;

    /// <summary>
    /// The page type's number is used as a list index, so upgradePageList has to be filled in the
    /// order of the enum.
    /// </summary>
    public UpgradePage CurrUpgradePage => upgradePageList[(int)currPageType];

    private static UpgradeManager Upgrades => UpgradeManager.Instance;

    /// <summary>On the machine page: all four machine upgrades stand at the top of the current stage.</summary>
    public bool IsAllMaxLevel()
    {
        // Other page types have no stages to complete, so they do not lead to a stage page.
        if (currPageType != UpgradePageType.Machine)
        {
            return false;
        }

        var upgrades = Upgrades;
        return upgrades.IsMaxLevelAtStage(UpgradePropType.Machine_1)
            && upgrades.IsMaxLevelAtStage(UpgradePropType.Machine_2)
            && upgrades.IsMaxLevelAtStage(UpgradePropType.Machine_3)
            && upgrades.IsMaxLevelAtStage(UpgradePropType.Machine_4);
    }

    public void EnableExit() => enableExit = true;

    public void OnAdRewarded(RewardType reward)
    {
        // The event also brings rewards asked for by others. The test for None matters too: with
        // nothing pending, a None reward would otherwise count as a match.
        if (reward != rewardType || rewardType == RewardType.None)
        {
            return;
        }

        // Cleared before the upgrade, so a repeated event for the same ad finds nothing pending
        // and cannot raise a second stage.
        rewardType = RewardType.None;
        UpgradeStage();
        if (ADManager.TryGetInstance(out var ads))
        {
            ads.RewardType = RewardType.None;
        }
    }

    /// <summary>With the stage complete: the coin button when the coins reach the stage's price, the ad button otherwise.</summary>
    public void UpdateUpgradeBtn(BigFloat diff)
    {
        // The change is not needed, because the full balance is read below. The parameter is there
        // to fit the coin event.
        _ = diff;
        if (!IsAllMaxLevel())
        {
            return;
        }

        var cost = StageCost;
        // A negative cost means there is no price, which must not pass as affordable.
        bool affordable = cost >= 0 && PlayerPrefsManager.CoinValue >= cost;
        // Offered only on the page right after the saved stage: with stage 2 saved, page 3 may
        // show a button and page 4 may not.
        bool canBuy = !Upgrades.IsMaxStage(currPageType) && cost >= 0 && currStagePage == PlayerPrefsManager.MachineUpgradeStage + 1;
        upgradeBtn?.GameObject.SetActive(canBuy && affordable);
        // The coin test is reversed here, so the two buttons, which share one place, are not shown
        // together.
        upgradeAdBtn?.GameObject.SetActive(canBuy && !affordable && Services.Ads.AdOffers.Shown);
        _stageCost ??= new NumberText(stageCostText);
        // The -1 that stands for no price is shown as 0.
        _stageCost.SetBig(cost < 0 ? new BigFloat(0f, 0) : cost);
    }

    /// <summary>Opens the next machine stage and rebuilds the saw machine, then shows the new stage's widgets.</summary>
    public void UpgradeStage()
    {
        if (currPageType == UpgradePageType.Machine && LevelManager.TryGetInstance(out var level) && level.player != null)
        {
            level.player.RaiseMachineStage();
            level.PlayUpgradeEffect();
        }

        CurrUpgradePage.upgradeWidgetGroup?.SetActive(true);
        upgradeStagePage?.SetActive(false);
        // Needed because the page number can stay the same: the purchase was made on page 3, and
        // once the saved stage has gone from 2 to 3 the target is page 3 again. Without the reset
        // GotoStagePage would return early and skip its redraw.
        currStagePage = -1;
        UpdateUI();
        CurrUpgradePage.UpdateWidgets();
        SetIconsGray(false);
    }

    public void UpdateUI()
    {
        Log.Debug("UpdateUI");
        // Opens on the saved stage's widgets, or one page further when all four upgrades are
        // complete.
        GotoStagePage(PlayerPrefsManager.MachineUpgradeStage + (IsAllMaxLevel() ? 1 : 0));
    }

    /// <summary>After a level bought: the next stage's page once the stage is complete, and the saw follows the levels.</summary>
    public void CheckShowStagePage(UpgradePropType type)
    {
        // The bought upgrade does not matter, since the check below looks at all four.
        _ = type;
        if (IsAllMaxLevel())
        {
            GotoStagePage(PlayerPrefsManager.MachineUpgradeStage + 1);
        }

        if (currPageType == UpgradePageType.Machine && LevelManager.TryGetInstance(out var level))
        {
            // Runs after each level bought, also when the page does not change.
            level.player?.UpdateSawMachine();
        }
    }

    public void GotoStagePage(int stage)
    {
        int s = PlayerPrefsManager.MachineUpgradeStage;
        // At least 1, because Math.Clamp throws when its upper bound is below the lower one, as 0
        // - 1 would be for an empty icon list.
        int n = Math.Max(1, stageIconList.Count);
        // Handles the last stage as well: with seven stages and stage 6 complete, the request for
        // 7 becomes 6, which equals the saved stage and shows the widgets again.
        stage = Math.Clamp(stage, 0, n - 1);
        // Repeated requests cost nothing, but a caller that needs a redraw of the same page has to
        // set currStagePage to -1 first.
        if (stage == currStagePage)
        {
            return;
        }

        currStagePage = stage;
        // Also makes both icons visible again, so it has to come before the branch that hides them
        // for stages far ahead.
        SetStageIcon(stageIcon, stage);
        SetStageIcon(stageIcon2, stage);
        questionMark?.SetActive(false);
        questionMark2?.SetActive(false);
        if (stage == s)
        {
            CurrUpgradePage.upgradeWidgetGroup?.SetActive(true);
            upgradeStagePage?.SetActive(false);
            SetIconsGray(false);
        }
        else
        {
            CurrUpgradePage.upgradeWidgetGroup?.SetActive(false);
            upgradeStagePage?.SetActive(true);
            upgradeMaxMark?.SetActive(false);
            if (stage > s)
            {
                // Starts from the locked look for any stage ahead; the branches below hide the
                // icon or lift the lock.
                upgradeLockMark?.SetActive(true);
                upgradeBtn?.GameObject.SetActive(false);
                upgradeAdBtn?.GameObject.SetActive(false);
                SetIconsGray(true);
                // With stage 1 saved, page 2 keeps its grey icon while page 3 and later show
                // question marks.
                if (stage != s + 1)
                {
                    stageIcon?.GameObject.SetActive(false);
                    stageIcon2?.GameObject.SetActive(false);
                    questionMark?.SetActive(true);
                    questionMark2?.SetActive(true);
                }
                else if (IsAllMaxLevel())
                {
                    // The next stage with all four upgrades complete: lock and grey go, and
                    // UpdateUpgradeBtn picks the button. Its argument is ignored, so default will
                    // do.
                    upgradeLockMark?.SetActive(false);
                    SetIconsGray(false);
                    UpdateUpgradeBtn(default);
                }
            }
            else
            {
                // A stage already passed keeps its icon in colour and offers nothing to buy.
                upgradeBtn?.GameObject.SetActive(false);
                upgradeAdBtn?.GameObject.SetActive(false);
                upgradeLockMark?.SetActive(false);
                SetIconsGray(false);
            }
        }

        _stage ??= new NumberText(stageText);
        _stage.SetFormatted(StageFormat, stage + 1L);

        // The arrows disappear at the ends: with seven stages, next is hidden on page 6 and
        // previous on page 0.
        nextPageBtn?.GameObject.SetActive(stage < n - 1);
        prevPageBtn?.GameObject.SetActive(stage > 0);
    }

    /// <summary>The stage upgrade with coins; nothing when they do not reach.</summary>
    public void OnUpgrageStageBtn()
    {
        Log.Debug("OnUpgrageStageBtn");
        PopupKit.PlayClick(AudioType.ClickBtn);
        // Checked again at the click, so the purchase does not depend on the button's visibility
        // being up to date.
        if (isButtonBusy || !CanOfferStage())
        {
            return;
        }

        var cost = StageCost;
        if (PlayerPrefsManager.CoinValue < cost)
        {
            UIManager.Instance.ShowHintText(UpgradeWidget.NotEnoughCoinHint);
            return;
        }

        isButtonBusy = true;
        // Uses the cost read before the upgrade. Reading StageCost after UpgradeStage would ask
        // for the price at the new stage.
        PlayerPrefsManager.ChangeCoinValueBy(-cost);
        UpgradeStage();
        isButtonBusy = false;
    }

    /// <summary>The stage upgrade with an ad coupon, or after a rewarded ad.</summary>
    public void OnUpgrageStageAdBtn()
    {
        Log.Debug("OnUpgrageStageBtn AD");
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (isButtonBusy || !CanOfferStage())
        {
            return;
        }

        isButtonBusy = true;
        // Reward numbers for pages are the page type's number plus 1000, so the two enums have to
        // stay in step. The value must be set before either path below, because OnAdRewarded
        // compares against it.
        rewardType = (RewardType)(1000 + (int)currPageType);
        if (AdReward.CanSkipAd)
        {
            if (ADManager.TryGetInstance(out var ads))
            {
                ads.RewardType = rewardType;
            }

            // The coupon path calls the handler directly and upgrades at once; the coupon is spent
            // afterwards.
            OnAdRewarded(rewardType);
            AdReward.SpendSkip();
        }
        else
        {
            // Here the upgrade waits for the reward event, and rewardType stays set until it
            // comes, although the busy flag is cleared right away.
            AdReward.Request(rewardType);
        }

        isButtonBusy = false;
    }

    public void OnNextBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        // No range check is needed, as GotoStagePage clamps the number.
        GotoStagePage(currStagePage + 1);
    }

    public void OnPrevBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        GotoStagePage(currStagePage - 1);
    }

    public override void OnExitBtn()
    {
        // The second test drops further presses while the hide clip plays, which would otherwise
        // send the close event and schedule the hiding again.
        if (!enableExit || !isOpen)
        {
            return;
        }

        isOpen = false;
        if (maskImage != null)
        {
            maskImage.Enabled = false;
        }

        windowAnimation?.Play(hideAnimName);
        BuildingLinks.BeginZoomOut();
        if (LevelManager.TryGetInstance(out var level))
        {
            level.player?.OnExitBuilding();
        }

        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Upgrade);
        _hidePanel ??= HidePanel;
        // Delayed so that the object stays active while the hide clip plays.
        Invoke(_hidePanel, hideDelay);
        if (ADManager.TryGetInstance(out var ads))
        {
            ads.OnNotViewAd(false);
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
    }

    public void HidePanel() => GameObject.SetActive(false);

    protected override void OnShow()
    {
        // Done on the first show only: adding the button listeners on each show would make one
        // click act several times.
        if (!isInited)
        {
            isInited = true;
            foreach (var page in upgradePageList)
            {
                page.Init();
            }

            nextPageBtn?.AddListener(OnNextBtn);
            prevPageBtn?.AddListener(OnPrevBtn);
            upgradeBtn?.AddListener(OnUpgrageStageBtn);
            upgradeAdBtn?.AddListener(OnUpgrageStageAdBtn);
            exitBtn?.AddListener(OnExitBtn);
        }

        // Drops a HidePanel still pending from a recent exit, which would otherwise close the
        // panel just after it reopened.
        CancelInvoke();
        isOpen = true;
        enableExit = false;
        _enableExit ??= EnableExit;
        Invoke(_enableExit, exitLockSeconds);
        currStagePage = -1;
        UpdateUI();
        // UpdateUI has already chosen the page, so this call leaves it alone and only brings the
        // saw machine up to date.
        CheckShowStagePage(UpgradePropType.Machine_1);
        windowAnimation?.Play(showAnimName);
        if (maskImage != null)
        {
            maskImage.Enabled = true;
        }

        if (LevelManager.TryGetInstance(out var level))
        {
            level.player?.ClearAllBuff();
            if (PlayerPrefsManager.GuideStep == 2)
            {
                level.baseShip?.DisableGuideTarget();
            }
        }

        _onPropLevel ??= CheckShowStagePage;
        _onRewarded ??= OnAdRewarded;
        _onCoins ??= UpdateUpgradeBtn;
        // Subscribed at each show and removed in OnDisable, so a hidden panel does not react to
        // levels, rewards or coins.
        EventDispatcher.instance.AddListener(EventName.UPGRADE_PROP_LEVEL, _onPropLevel);
        ADManager.onADManagerRewardedEvent += _onRewarded;
        GameEvents.CoinValueChanged += _onCoins;
    }

    protected override void OnDisable()
    {
        // The handlers are still null if the object is disabled before its first show. The coin
        // event below needs no such test, since removing a null delegate does nothing.
        if (_onPropLevel != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.UPGRADE_PROP_LEVEL, _onPropLevel);
        }

        if (_onRewarded != null)
        {
            ADManager.onADManagerRewardedEvent -= _onRewarded;
        }

        GameEvents.CoinValueChanged -= _onCoins;
    }

    private BigFloat StageCost
    {
        get
        {
            float cost = Upgrades.GetUpgradeStageCost(currPageType);
            // Any negative price is turned into exactly -1, the mark for no price that callers
            // test with a comparison to 0.
            return cost < 0f ? new BigFloat(-1f, 0) : new BigFloat(cost, 0);
        }
    }

    /// <summary>
    /// The same conditions as canBuy in UpdateUpgradeBtn plus the completed stage. Change the two
    /// together, or a visible button may do nothing.
    /// </summary>
    private bool CanOfferStage() =>
        IsAllMaxLevel() && !Upgrades.IsMaxStage(currPageType) && StageCost >= 0 && currStagePage == PlayerPrefsManager.MachineUpgradeStage + 1;

    private void SetStageIcon(Image? icon, int stage)
    {
        if (icon == null)
        {
            return;
        }

        // The two lists may differ in length; a stage beyond either one keeps the icon's previous
        // sprite or colour.
        if (stage < stageIconList.Count)
        {
            icon.Sprite = stageIconList[stage];
        }

        if (stage < stageColorList.Count)
        {
            icon.Color = stageColorList[stage];
        }

        icon.GameObject.SetActive(true);
    }

    private void SetIconsGray(bool gray)
    {
        UIManager.SetImageGray(stageIcon, gray);
        UIManager.SetImageGray(stageIcon2, gray);
    }
}
