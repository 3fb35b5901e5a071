using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// The play screen: the island number, the level progress bar with its three stars, the buttons for
/// settings, shop and ad coupons, the buff buttons, the worker and pack buttons and the joystick.
/// <para>
/// The progress bar is where a level is won. Its stars pay once per level and star, in order: star 1
/// unlocks the next island at once; stars 2 and 3 send a coin and a gem burst to the counters. A burst's
/// star is stored when it arrives, together with its amount, so a burst cut short (the scene left, the
/// game closed) pays nothing and its star stays owed until the next progress update of that level.
/// One burst flies at a time; a jump over several stars pays them one after another.
/// </para>
/// </summary>
public sealed class MainPanel : Component
{
    public const string IslandFormat = "ISLAND {0}";

    /// <summary>Progress shares at which the three stars light.</summary>
    public static readonly float[] StarThresholds = { 0.5f, 0.75f, 1f };

    private static readonly string[] PercentTexts = BuildPercentTexts();

    public OnScreenJoystick? joystick;
    public Text? levelText;
    public Button? settingsBtn;
    public Button? shopBtn;
    public Button? adCouponsBtn;
    public GameObject? shopRedDot;
    public GameObject? adCouponRedDot;

    /// <summary>The buff buttons; index = buff button id.</summary>
    public List<BuffButtonWidget?> buffBtnWidgetList = new();

    public float showSailGuideDelay = 3f;
    public Image? progressFillImage;
    public Text? progressText;

    /// <summary>Three stars; child 0 is the earned star, child 1 the empty one (where its reward starts flying).</summary>
    public List<GameObject> progressStarList = new();

    public Prefab? flySplitCoinPrefab;
    public Prefab? flySplitGemPrefab;
    public GameObject? noAdsImage;

    /// <summary>One button per worker id 0–3; entries may be empty.</summary>
    public List<Button?> workerBtnList = new();

    /// <summary>The timer text of each worker button (built on creation), nothing for an empty entry.</summary>
    public List<Text?> workerTimerTextList = new();

    /// <summary>The common pack buttons; button k belongs to gift pack k + 4.</summary>
    public List<Button?> packBtnList = new();

    private readonly List<NumberText?> _workerTimers = new();
    private UIManager? panelManager;
    private LevelManager? levelManager;
    private float _lastProgress = -1f;
    private int _settleTarget;
    private FlySplitItemWidget? _rewardInFlight;
    private int _rewardStar;
    private int _rewardLevel;
    private int _islandShown = -1;
    private LevelManager? _rewardLevelManager;
    private readonly Func<bool> _canCreditReward;
    private readonly Action<FlySplitItemWidget> _onRewardCredited;
    private readonly Action<FlySplitItemWidget> _onRewardAbandoned;
    private Action<Economy.ItemType, int>? _onItemChanged;

    public MainPanel()
    {
        // The star rewards' handlers, made with the panel rather than with the first star paid.
        _canCreditReward = CanCreditReward;
        _onRewardCredited = OnRewardCredited;
        _onRewardAbandoned = OnRewardAbandoned;
    }

    /// <summary>The burst of the star reward now flying, if any.</summary>
    public FlySplitItemWidget? RewardInFlight => _rewardInFlight != null && IsAlive(_rewardInFlight) ? _rewardInFlight : null;

    /// <summary>The star whose reward is flying (0 when none).</summary>
    public int RewardStarInFlight => RewardInFlight != null ? _rewardStar : 0;

    /// <summary>The number of pieces a coin reward flies with (before the burst clamps it): min(c, 50000) ÷ 500.</summary>
    public static int CoinPieces(BigFloat coins) => Math.Max(0, (int)BigFloat.Min(coins, new BigFloat(50000f, 0))) / 500;

    /// <summary>Stars a progress share earns: 0 below 0.5, then 1, 2 and 3 at 0.5, 0.75 and 1.</summary>
    public static int StarsFor(float progress)
    {
        int stars = 0;
        for (int i = 0; i < StarThresholds.Length; i++)
        {
            if (progress >= StarThresholds[i])
            {
                stars = i + 1;
            }
        }

        return stars;
    }

    // ------------------------------------------------------------------ buttons

    public void OnSettingsBtn()
    {
        PlayClick();
        Manager?.OpenPanel(PanelType.Settings);
    }

    public void OnShopBtn()
    {
        PlayClick();
        Manager?.OpenPanel(PanelType.Shop);
    }

    /// <summary>The first press clears the red dot for good; every press opens the ad coupon pack.</summary>
    public void OnAdCouponsBtn()
    {
        PlayClick();
        if (PlayerPrefsManager.IsAdCouponsClick <= 0)
        {
            PlayerPrefsManager.IsAdCouponsClick = 1;
        }

        adCouponRedDot?.SetActive(false);
        Manager?.OpenAdCouponsPack(true);
    }

    public void OnWorkerBtn(int workerId)
    {
        PlayClick();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "OnWorkerBtn {0}", workerId));
        var manager = Manager;
        if (manager == null || (manager.workerPopup != null && !manager.workerPopup.IsDestroyed))
        {
            return;
        }

        // While this worker's trial is offered or running, the button only shows its time: a second offer
        // would show a try button that can do nothing.
        if (Workers.WorkerManager.TryGetInstance(out var roster) && roster.currTrialWorkerId == workerId)
        {
            return;
        }

        manager.OpenWorkerTrialPopup(workerId);
    }

    public void OnPackBtn(int packId)
    {
        PlayClick();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "OnPackBtn {0}", packId));
        Manager?.OpenCommonPackPopup(packId);
    }

    // ------------------------------------------------------------------ level progress

    /// <summary>Before the first frame: the bar, the rounded percentage and the stars already stored. Pays nothing.</summary>
    public void InitLevelProgress(float progress, int starNum)
    {
        float p = Clamp01(progress);
        _lastProgress = p;
        SetFill(p);
        SetPercent((int)MathF.Round(p * 100f, MidpointRounding.AwayFromZero));
        for (int i = 0; i < progressStarList.Count; i++)
        {
            ShowStar(i, i < starNum);
        }
    }

    /// <summary>After every felled tree: the bar, the percentage (truncated), the lit stars and the rewards not yet paid.</summary>
    public void UpdateLevelProgress(float progress)
    {
        float p = Clamp01(progress);
        _lastProgress = p;
        SetFill(p);
        SetPercent((int)(p * 100f));
        int stars = StarsFor(p);
        for (int i = 0; i < stars && i < progressStarList.Count; i++)
        {
            ShowStar(i, true);
        }

        // The first star (which unlocks the next island and so opens the map building) is paid before the
        // guide looks for the map building, also when one felling takes the bar from below it to full.
        CheckSettleLevelReward(stars);
        if (stars >= 3)
        {
            Level?.CheckShowGuide(2);
        }
    }

    /// <summary>
    /// Pays the stars up to <paramref name="starNum"/> that the level has not been paid yet, in order:
    /// star 1 at once, stars 2 and 3 through their bursts, one at a time.
    /// </summary>
    public void CheckSettleLevelReward(int starNum)
    {
        _settleTarget = Math.Max(_settleTarget, starNum);
        var level = Level;
        if (level == null)
        {
            return;
        }

        // At most one pass per star; a level whose stars cannot be stored stops here.
        for (int pass = 0; pass < StarThresholds.Length && RewardInFlight == null; pass++)
        {
            int stored = level.CurrentLevelStar;
            if (stored >= _settleTarget)
            {
                return;
            }

            int star = stored + 1;
            if (star == 1)
            {
                Log.Debug("unlock next level");
                level.SetLevelStar(1);

                // The island after this one; replaying an older island never unlocks one further ahead.
                PlayerPrefsManager.MaxUnlockedLevel = Math.Max(PlayerPrefsManager.MaxUnlockedLevel, PlayerPrefsManager.CurrentLevel + 1);
                Manager?.ShowHintBanner(Manager.unlockNewLevelHint);
                continue;
            }

            if (!StartStarReward(level, star))
            {
                // Nothing can fly (no template): the star is paid straight into the store instead.
                PayStarAtOnce(level, star);
            }
        }
    }

    /// <summary>Drives the buff button of a slot from the player's buff routine.</summary>
    public void UpdateBuffBtnWidget(float remainTime, float t, int buffId)
    {
        if (TryGetBuffBtn(buffId, out var widget))
        {
            widget.UpdateWidget(remainTime, t);
        }
    }

    /// <summary>Draws nothing.</summary>
    public void UpdateSkillSlider(float timer, float t)
    {
        _ = timer;
        _ = t;
    }

    public void ShowBuffBtn(int buffId)
    {
        if (TryGetBuffBtn(buffId, out var widget))
        {
            widget.ShowWidget();
        }
    }

    public void HideBuffBtn(int buffId)
    {
        if (TryGetBuffBtn(buffId, out var widget))
        {
            widget.GameObject.SetActive(false);
        }
    }

    /// <summary>Shows or hides the button of a worker id; ids past the list or without a button are ignored.</summary>
    public void SetWorkerBtn(int workerId, bool active)
    {
        if (workerId >= 0 && workerId < workerBtnList.Count && workerBtnList[workerId] is { } button)
        {
            button.GameObject.SetActive(active);
        }
    }

    public void SetAllPackBtn(bool active)
    {
        foreach (var button in packBtnList)
        {
            button?.GameObject.SetActive(active);
        }
    }

    /// <summary>The timer text of a worker button: "m:ss", or with hours "hh:mm:ss"; empty at 0 or less.</summary>
    public void SetWorkerTimer(int workerId, float seconds, bool withHours)
    {
        if (workerId < 0 || workerId >= _workerTimers.Count || _workerTimers[workerId] is not { } timer)
        {
            return;
        }

        if (withHours && timer.Target != null)
        {
            // The pack timer takes the text over from any running pulse.
            timer.Target.Color = Runtime.Rendering.Color.White;
            var rect = timer.Target.GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.Scale = 1f;
            }
        }

        timer.SetTimer(seconds, withHours);
    }

    public void SetShopRedDot(bool show) => shopRedDot?.SetActive(show);

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        panelManager = UIManager.TryGetInstance(out var manager) ? manager : null;
        levelManager = LevelManager.TryGetInstance(out var level) ? level : null;
        ShowIsland();

        // Set up on creation rather than before the first frame: the start-up queue may show buttons
        // in the very first frame.
        workerTimerTextList.Clear();
        _workerTimers.Clear();
        foreach (var button in workerBtnList)
        {
            var text = button?.GetComponentInChildren<Text>(includeInactive: true);
            workerTimerTextList.Add(text);
            _workerTimers.Add(text != null ? new NumberText(text) : null);
            if (text != null)
            {
                text.Value = string.Empty;
            }

            button?.GameObject.SetActive(false);
        }

        foreach (var widget in buffBtnWidgetList)
        {
            widget?.GameObject.SetActive(false);
        }

        WireButtons();
    }

    protected override void Start()
    {
        joystick ??= levelManager?.player?.joystick ?? GameObject.FindObjectOfType<OnScreenJoystick>();
        bool skinOpen = levelManager?.IsSkinBuildingUnlocked ?? false;
        var hud = Manager;
        shopBtn?.GameObject.SetActive(skinOpen && (hud?.HasPanel(PanelType.Shop) ?? false));
        adCouponsBtn?.GameObject.SetActive(skinOpen && (hud?.HasPanel(PanelType.AdCoupons) ?? false));
        adCouponRedDot?.SetActive(skinOpen && PlayerPrefsManager.IsAdCouponsClick <= 0);
        settingsBtn?.GameObject.SetActive(hud?.HasPanel(PanelType.Settings) ?? false);
        noAdsImage?.SetActive(false);
        _onItemChanged ??= UpdateNoAds;
        EventDispatcher.instance.AddListener(EventName.ITEM_CHANGED, _onItemChanged);
        UpdateNoAds(Economy.ItemType.AdCoupons, 0);
    }

    // The level manager may settle the island after the HUD woke (a start that jumps, a reset to the highest
    // island reached), so the title follows the saved current island whenever it changes.
    protected override void LateUpdate() => ShowIsland();

    private void ShowIsland()
    {
        int level = PlayerPrefsManager.CurrentLevel;
        if (levelText == null || level == _islandShown)
        {
            return;
        }

        _islandShown = level;
        levelText.Value = string.Format(CultureInfo.InvariantCulture, IslandFormat, level + 1);
    }

    protected override void OnDestroy()
    {
        if (_onItemChanged != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.ITEM_CHANGED, _onItemChanged);
        }
    }

    /// <summary>While ad coupons are owned the banner ad is hidden and the no-ads badge shown; the last coupon spent brings the banner back.</summary>
    public void UpdateNoAds(Economy.ItemType type, int diff)
    {
        _ = diff;
        if (type != Economy.ItemType.AdCoupons)
        {
            return;
        }

        bool coupons = Economy.ItemManager.TryGetInstance(out var items) && items.HasItem(Economy.ItemType.AdCoupons);
        noAdsImage?.SetActive(coupons);
        if (Services.Ads.ADManager.TryGetInstance(out var ads))
        {
            ads.setBannerActive(!coupons);
        }
    }

    // ------------------------------------------------------------------ helpers

    private UIManager? Manager
    {
        get
        {
            if (panelManager == null || !IsAlive(panelManager))
            {
                panelManager = UIManager.TryGetInstance(out var manager) ? manager : null;
            }

            return panelManager;
        }
    }

    private LevelManager? Level
    {
        get
        {
            if (levelManager == null || !IsAlive(levelManager))
            {
                levelManager = LevelManager.TryGetInstance(out var level) ? level : null;
            }

            return levelManager;
        }
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }

    private static void PlayClick() => AudioManager.Instance.PlayUI(AudioType.ClickBtn);

    private void WireButtons()
    {
        settingsBtn?.AddListener(OnSettingsBtn);
        shopBtn?.AddListener(OnShopBtn);
        adCouponsBtn?.AddListener(OnAdCouponsBtn);
        for (int i = 0; i < workerBtnList.Count; i++)
        {
            int id = i;
            workerBtnList[i]?.AddListener(() => OnWorkerBtn(id));
        }

        for (int i = 0; i < packBtnList.Count; i++)
        {
            int packId = i + 4;
            packBtnList[i]?.AddListener(() => OnPackBtn(packId));
        }
    }

    private void SetFill(float p)
    {
        if (progressFillImage != null)
        {
            progressFillImage.FillAmount = p;
        }
    }

    private void SetPercent(int percent)
    {
        if (progressText != null)
        {
            progressText.Value = PercentTexts[Math.Clamp(percent, 0, 100)];
        }
    }

    private void ShowStar(int index, bool earned)
    {
        if (index < 0 || index >= progressStarList.Count)
        {
            return;
        }

        var star = progressStarList[index].Transform;
        if (star.ChildCount > 0)
        {
            star.GetChild(0).GameObject.SetActive(earned);
        }

        if (star.ChildCount > 1)
        {
            star.GetChild(1).GameObject.SetActive(!earned);
        }
    }

    private bool TryGetBuffBtn(int buffId, out BuffButtonWidget widget)
    {
        widget = null!;
        if (buffId < 0 || buffId >= buffBtnWidgetList.Count || buffBtnWidgetList[buffId] is not { } found)
        {
            return false;
        }

        widget = found;
        return true;
    }

    // Where a star's reward starts: its empty child (the star itself when it has none).
    private Vector2 StarPosition(int starIndex, UIManager manager)
    {
        if (starIndex < 0 || starIndex >= progressStarList.Count)
        {
            return Vector2.Zero;
        }

        var star = progressStarList[starIndex].Transform;
        var anchor = star.ChildCount > 1 ? star.GetChild(1) : star;
        return manager.CanvasPositionOf(anchor.GameObject.GetComponent<RectTransform>());
    }

    private bool StartStarReward(LevelManager level, int star)
    {
        var manager = Manager;
        if (manager == null)
        {
            return false;
        }

        var middle = manager.CanvasPositionOf(GetComponent<RectTransform>());
        FlySplitItemWidget? burst;
        if (star == 2)
        {
            var coins = level.GetRewardCoin();
            var data = new FlyItemData(0f, CoinPieces(coins), StarPosition(1, manager), middle, manager.CoinWidgetFlyPos);
            burst = manager.StartFlySplit(flySplitCoinPrefab ?? manager.flySplitCoinPrefab, data, coins);
        }
        else
        {
            int gems = level.GetRewardGem();
            var data = new FlyItemData(gems, gems, StarPosition(2, manager), middle, manager.GemWidgetFlyPos);
            burst = manager.StartFlySplit(flySplitGemPrefab ?? manager.flySplitGemPrefab, data, null);
            GameEventsLog("Gem", gems);
        }

        if (burst == null)
        {
            return false;
        }

        _rewardInFlight = burst;
        _rewardStar = star;
        _rewardLevel = PlayerPrefsManager.CurrentLevel;
        _rewardLevelManager = level;
        burst.canCredit = _canCreditReward;
        burst.Credited += _onRewardCredited;
        burst.Abandoned += _onRewardAbandoned;
        return true;
    }

    private void PayStarAtOnce(LevelManager level, int star)
    {
        level.SetLevelStar(star);
        if (star == 2)
        {
            PlayerPrefsManager.ChangeCoinValueBy(level.GetRewardCoin());
        }
        else if (star == 3)
        {
            PlayerPrefsManager.ChangeGemValueBy(level.GetRewardGem());
            GameEventsLog("Gem", level.GetRewardGem());
        }
    }

    private static void GameEventsLog(string currency, int amount) =>
        Log.Info(stackalloc char[96], $"[MainPanel] resource gain {currency} {amount} LevelReward 0");

    // The star is paid only on the island (and level run) that earned it.
    private bool CanCreditReward() =>
        PlayerPrefsManager.CurrentLevel == _rewardLevel && LevelManager.TryGetInstance(out var live) && ReferenceEquals(live, _rewardLevelManager);

    private void OnRewardCredited(FlySplitItemWidget burst)
    {
        if (!ReferenceEquals(burst, _rewardInFlight))
        {
            return;
        }

        _rewardInFlight = null;
        var level = Level;
        if (level != null && level.CurrentLevelStar < _rewardStar)
        {
            level.SetLevelStar(_rewardStar);
        }

        // The next star may already be due.
        if (IsAlive(this))
        {
            CheckSettleLevelReward(StarsFor(Math.Max(0f, _lastProgress)));
        }
    }

    private void OnRewardAbandoned(FlySplitItemWidget burst)
    {
        if (ReferenceEquals(burst, _rewardInFlight))
        {
            _rewardInFlight = null;
        }
    }
}
