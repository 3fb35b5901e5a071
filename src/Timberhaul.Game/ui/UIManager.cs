using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// The panel manager owns the screen: the registry of full-screen panels (opened on first use, then
/// kept and hidden), the popups, the three currency counters of the HUD with their flying icons, the
/// start-up queue of popups shown one after another before play begins, hint texts and banners, the
/// first-game guide hand, the full-screen resume button and the conversions from world and viewport
/// positions to canvas positions.
/// <para>
/// Canvas positions are canvas units measured from the centre of the main canvas, Y down: the anchored
/// position of a widget centred in a layer that fills the canvas.
/// </para>
/// <para>
/// The counters show running totals: they start from the saved values and move by the differences that
/// reach them, a gain only when its flying icon lands. Whenever no icon of a currency is in the air the
/// counter takes the saved value again, so the order in which gains land can never make it drift.
/// </para>
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    /// <summary>The error for a panel type without a registry entry or template; "{0}" is the type's name.</summary>
    public const string PanelNotConfiguredFormat = "界面未配置 {0}";

    /// <summary>Seconds a hint text, banner or other text object stays before it is destroyed.</summary>
    public const float TextLifetime = 3f;

    /// <summary>Upgrade texts made with the HUD: eight purchases within a text's lifetime show without building one.</summary>
    public const int UpgradeTextsReady = 8;

    // "+" and a big number with its suffix.
    private const int UpgradeTextChars = 24;

    /// <summary>The guide hand's clip.</summary>
    public const string HandSlideClip = "Hand_Slide";

    // Upgrade texts shown before and when each one's time is over; hidden ones are shown again.
    private readonly List<GameObject> _upgradeTexts = new();
    private readonly List<float> _upgradeTextEnds = new();

    // ------------------------------------------------------------------ tuning: texts

    public string unlockNewLevelHint = "NEXT LEVEL UNLOCKED";
    public string packFullHint = "FULL LOAD";

    // ------------------------------------------------------------------ tuning: layers

    /// <summary>The root canvas; its size gives the canvas positions.</summary>
    public Canvas? mainCanvas;

    /// <summary>Where registry panels go when their entry names no parent (the main canvas when unset).</summary>
    public RectTransform? panelLayer;

    /// <summary>Hint texts, banners, the level-up and ad-loading texts, the reward bursts.</summary>
    public RectTransform? animPanel;

    /// <summary>The layer of the hint banners: over the panels, under the modal popups.</summary>
    public RectTransform? bannerLayer;

    /// <summary>The single flying icons, upgrade texts and the pooled interface objects.</summary>
    public RectTransform? animPanelMid;

    public RectTransform? popupPanel;

    /// <summary>Above the other popups (the recommend popup).</summary>
    public RectTransform? popupPanelFront;

    public MainPanel? mainPanel;

    /// <summary>The registry of full-screen panels.</summary>
    public List<PanelPrefabData> prefabDataList = new();

    // ------------------------------------------------------------------ tuning: templates

    public Prefab? itemPopupPrefab;
    public Prefab? itemPopupPrefab2;
    /// <summary>The wheel game's popup, built once with the HUD and reused.</summary>
    public Popups.PopupNeedle? popupNeedle;
    public Prefab? rewardAdConfirmPrefab;
    public Prefab? workerTrialPrefab;
    public Prefab? commonPackPrefab;
    public Prefab? dailyRewardPrefab;
    public Prefab? recommendItemPopup;
    public Prefab? resourceMakeUpPrefab;
    public Prefab? hintTextPrefab;
    public Prefab? hintBannerPrefab;
    public Prefab? adLoadingTextPrefab;
    public Prefab? upgradeTextPrefab;
    public Prefab? levelUpTextPrefab;
    public Prefab? flySplitCoinPrefab;
    public Prefab? flySplitGemPrefab;
    public Prefab? flySplitCashPrefab;

    // ------------------------------------------------------------------ tuning: objects

    public GameObject? noAdsPopup;
    public GameObject? debugPanel;
    public HudCounter? coinWidget;
    public HudCounter? gemWidget;
    public HudCounter? mergeCoinWidget;
    public WoodPackWidget? woodPackWidget;
    public GameObject? guideSign;
    public GameObject? guideHand;
    public GameObject? blackScreen;
    public Button? fullScreenBtn;

    /// <summary>Banners sit just below this widget (the level progress), so they never cover it.</summary>
    public RectTransform? bannerBelow;

    /// <summary>The lower banner place is just above this widget (the load gauge).</summary>
    public RectTransform? bannerAbove;

    /// <summary>Gap between a banner and the widget or object it keeps clear of (canvas units).</summary>
    public float bannerMargin = 14f;

    // ------------------------------------------------------------------ state

    /// <summary>False while a reward burst credits its amount: currency gains then move the counters at once.</summary>
    public bool enableFlyItem = true;

    /// <summary>Least seconds between two coin-landing clinks, so a stream of coins does not drown the game.</summary>
    public float coinLandAudioInterval = 0.25f;

    /// <summary>What the coin counter shows.</summary>
    public BigFloat currCoinValue;

    /// <summary>What the gem counter shows.</summary>
    public int currGemValue;

    /// <summary>What the cash counter shows.</summary>
    public int currMergeCoin;

    public PanelType currPanelType = PanelType.Main;

    /// <summary>The saved new-game flag, read on creation.</summary>
    public bool isNewGame;

    /// <summary>The guide hand is showing.</summary>
    public bool isGuide;

    /// <summary>Item popups opened minus closed.</summary>
    public int popupCount;

    /// <summary>Level progress last shown (1 = full bar).</summary>
    public float levelProgress;

    /// <summary>Stars shown at the level start.</summary>
    public int levelStarNum;

    /// <summary>The open worker trial popup or common pack popup, whichever was opened last.</summary>
    public GameObject? workerPopup;

    private readonly Dictionary<PanelType, PanelPrefabData> prefabDataPairs = new();
    private readonly Queue<Action<int>> actionQueue = new();
    private readonly Dictionary<ItemType, bool> itemPopupOpenList = new();
    private readonly HintBannerQueue _banners = new();
    private readonly Stack<Popups.ItemPopup> _putAwayItemPopups = new();
    private readonly Dictionary<Prefab, Stack<FlySplitItemWidget>> _putAwayBursts = new();
    private readonly List<MeshRenderer> _avoidRenderers = new();
    private GameObject? _bannerObject;
    private GameObject? _spareBanner;
    private readonly Dictionary<string, string> _bannerTexts = new(StringComparer.Ordinal);
    private LevelManager? _level;
    private RectTransform? _flyCoinGroup;
    private RectTransform? _flyGemGroup;
    private BuildingLockPanel? _buildingLockPanel;
    private readonly List<BuildingLockPanel> _lockPanels = new(2);

    private static readonly PanelType[] ShipPanelTypes = { PanelType.Map, PanelType.Upgrade, PanelType.Factory, PanelType.Skin, PanelType.Worker };
    private GameObject? _recommendPopup;
    private GameObject? _dailyRewardPopup;
    private SeededRandom? _cosmeticRandom;
    private int _coinFlights;
    private int _gemFlights;
    private double _coinLandSoundAt = double.NegativeInfinity;
    private bool _listening;
    private bool _closeListening;
    private bool _fullScreenShown;

    /// <summary>True once <see cref="Init"/> ran for this level.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True once <see cref="StartGame"/> ran.</summary>
    public bool IsGameStarted { get; private set; }

    /// <summary>The daily reward popup is open.</summary>
    public bool IsDailyRewardPopupOpen => IsLive(_dailyRewardPopup);

    /// <summary>The full-screen button that resumes a paused game is shown.</summary>
    public bool IsFullScreenBtnShown => _fullScreenShown;

    /// <summary>The text of the last hint banner asked for (it may still wait for its turn).</summary>
    public string? LastHintBanner { get; private set; }

    /// <summary>The banner on screen, or nothing.</summary>
    public GameObject? ShownHintBanner => IsLive(_bannerObject) ? _bannerObject : null;

    /// <summary>Banners waiting for the one on screen to end.</summary>
    public int WaitingHintBanners => _banners.WaitingCount;

    /// <summary>The text of the last hint text shown.</summary>
    public string? LastHintText { get; private set; }

    /// <summary>Start-up actions still queued.</summary>
    public int QueuedActionCount => actionQueue.Count;

    /// <summary>Coin icons in the air.</summary>
    public int CoinFlightsPending => _coinFlights;

    /// <summary>Gem icons in the air.</summary>
    public int GemFlightsPending => _gemFlights;

    /// <summary>The main panel's joystick; the truck reads it on creation.</summary>
    public OnScreenJoystick? Joystick => mainPanel?.joystick;

    /// <summary>Randomness for looks only (scatter of reward pieces), kept apart from the gameplay sequence.</summary>
    public IRandomSource CosmeticRandom => _cosmeticRandom ??= new SeededRandom(unchecked((GameServicesSeed() * 31) + 7));

    /// <summary>The main canvas' size in canvas units for the current window.</summary>
    public Vector2 CanvasSize => mainCanvas != null ? mainCanvas.CanvasSize(Engine.Input.ScreenSize) : new Vector2(1280f, 720f);

    public Vector2 CoinWidgetFlyPos => FlyPositionOf(coinWidget);

    public Vector2 GemWidgetFlyPos => FlyPositionOf(gemWidget);

    public Vector2 MergeWidgetFlyPos => FlyPositionOf(mergeCoinWidget);

    /// <summary>A building panel (type 100 or above) belongs to a building of the base ship.</summary>
    public static bool IsBuildingPanel(PanelType type) => (int)type >= 100;

    /// <summary>The chest actually opened for an id: the first-chest id 10003 depends on the highest reached level.</summary>
    public static int ResolveChestId(int chestId, int maxReachedLevel)
    {
        if (chestId != 10003)
        {
            return chestId;
        }

        return maxReachedLevel switch
        {
            < 2 => 10004,
            2 => 10005,
            3 => 10006,
            _ => 10003,
        };
    }

    // ------------------------------------------------------------------ panels

    /// <summary>Whether a type has a registry entry with a template (no error when not).</summary>
    public bool HasPanel(PanelType type) => prefabDataPairs.TryGetValue(type, out var data) && data.prefab != null;

    /// <summary>Shows the panel of a type, instantiating it the first time; nothing (with an error) for an unregistered type.</summary>
    public GameObject? OpenPanel(PanelType type)
    {
        if (!TryGetEntry(type, out var data))
        {
            return null;
        }

        if (!IsLive(data.instance))
        {
            data.instance = Engine.Instantiate(data.prefab!, data.parent ?? DefaultPanelParent);
        }

        // No initialisation here: each panel refreshes itself when shown.
        data.instance!.SetActive(true);
        return data.instance;
    }

    /// <summary>The template of a type; nothing (with an error) for an unregistered type.</summary>
    public Prefab? GetPanelPrefab(PanelType type) => TryGetEntry(type, out var data) ? data.prefab : null;

    /// <summary>The live copy of a registry panel, when it was opened and not destroyed since.</summary>
    public GameObject? GetPanelInstance(PanelType type) =>
        prefabDataPairs.TryGetValue(type, out var data) && IsLive(data.instance) ? data.instance : null;

    /// <summary>An instance of the type exists, is itself active and is not closing.</summary>
    public bool IsOpenedPanel(PanelType type)
    {
        if (!TryGetEntry(type, out var data))
        {
            return false;
        }

        if (type == PanelType.BuildingLock && IsLive(_buildingLockPanel))
        {
            return _buildingLockPanel!.IsOpen;
        }

        return IsLive(data.instance) && data.instance!.ActiveSelf && !IsClosing(data.instance);
    }

    /// <summary>Closes an open panel: hides it, or lets a building panel run its own exit.</summary>
    public void ClosePanel(PanelType type)
    {
        if (!IsOpenedPanel(type))
        {
            return;
        }

        switch (type)
        {
            case PanelType.Settings:
            case PanelType.Shop:
            case PanelType.Chest:
            case PanelType.AdCoupons:
            case PanelType.Map:
                // A map that runs its own exit (its stand-in) is closed through it, so the close is announced.
                if (type != PanelType.Map || !CallExit(prefabDataPairs[type].instance))
                {
                    prefabDataPairs[type].instance!.SetActive(false);
                }

                break;
            case PanelType.Upgrade:
            case PanelType.Factory:
            case PanelType.Skin:
            case PanelType.Worker:
                CallExit(prefabDataPairs[type].instance);
                break;
            case PanelType.BuildingLock:
                if (IsLive(_buildingLockPanel) && _buildingLockPanel!.IsOpen)
                {
                    _buildingLockPanel.OnExitBtn();
                }
                else
                {
                    CallExit(prefabDataPairs[type].instance);
                }

                break;
        }
    }

    /// <summary>Records the screen being shown; the world map hides the main panel, popups and flying icons.</summary>
    public void ChangePanelType(PanelType type)
    {
        Log.Debug("ChangePanelType: " + type.ToString());
        currPanelType = type;
        if (type == PanelType.Main)
        {
            SetLayersActive(true);
            UpdateWoodWidget(new BigFloat(0f, 0));
        }
        else if (type == PanelType.Map)
        {
            SetLayersActive(false);
        }
    }

    /// <summary>Opens the world map and hides the play screen. Nothing is hidden when the map is not configured.</summary>
    public GameObject? OpenMapPanel(bool switchLevel)
    {
        var map = OpenPanel(PanelType.Map);
        if (map != null)
        {
            ChangePanelType(PanelType.Map);
            map.GetComponent<Map.MapPanel>()?.Init(switchLevel);
        }

        return map;
    }

    /// <summary>Opens the chest panel for a chest id (the first-chest id is remapped by the highest reached level).</summary>
    public GameObject? OpenChestPanel(int chestId)
    {
        int id = ResolveChestId(chestId, PlayerPrefsManager.MaxReachedLevel);
        var panel = OpenPanel(PanelType.Chest);
        panel?.GetComponent<Shop.ChestPanel>()?.Init(id);

        // Above whatever opened it (the shop).
        panel?.Transform.SetAsLastSibling();
        return panel;
    }

    /// <summary>Opens the ad coupon pack; with <paramref name="isFlyAnim"/> it flies in towards the main panel's ad coupon button.</summary>
    public GameObject? OpenAdCouponsPack(bool isFlyAnim)
    {
        var go = OpenPanel(PanelType.AdCoupons);
        var button = mainPanel?.adCouponsBtn?.GameObject.GetComponent<RectTransform>();
        go?.GetComponent<Ads.AdCouponsPackPanel>()?.Init(isFlyAnim, button?.CanvasPosition ?? System.Numerics.Vector2.Zero);
        go?.Transform.SetAsLastSibling();
        return go;
    }

    /// <summary>
    /// A locked-building panel under its registered parent: the closed one (put away, or still playing its
    /// hide clip: the next building's show clip takes over), else a new one; its building initialises and closes it.
    /// </summary>
    public BuildingLockPanel? OpenBuildingLockPanel()
    {
        if (!TryGetEntry(PanelType.BuildingLock, out var data))
        {
            return null;
        }

        for (int i = _lockPanels.Count - 1; i >= 0; i--)
        {
            var spare = _lockPanels[i];
            if (!IsLive(spare))
            {
                _lockPanels.RemoveAt(i);
            }
            else if (!spare.IsOpen)
            {
                spare.Reopen();
                spare.Transform.SetAsLastSibling();
                _buildingLockPanel = spare;
                return spare;
            }
        }

        var go = Engine.Instantiate(data.prefab!, data.parent ?? DefaultPanelParent);
        _buildingLockPanel = go.GetComponent<BuildingLockPanel>() ?? go.GetComponentInChildren<BuildingLockPanel>(includeInactive: true);
        if (_buildingLockPanel != null)
        {
            _lockPanels.Add(_buildingLockPanel);
        }

        return _buildingLockPanel;
    }

    /// <summary>
    /// The truck left the base ship: the world map and the building panels are put away (switched off, kept
    /// with their widgets) and shown again, refreshed, on their next opening, so a ship visit builds nothing.
    /// </summary>
    public void OnPlayerExitShip()
    {
        for (int i = 0; i < ShipPanelTypes.Length; i++)
        {
            var type = ShipPanelTypes[i];
            if (prefabDataPairs.TryGetValue(type, out var data) && IsLive(data.instance) && data.instance!.ActiveSelf)
            {
                data.instance.SetActive(false);
            }
        }
    }

    // ------------------------------------------------------------------ popups

    /// <summary>
    /// Opens an item popup for an item kind (boosters, pickups, reward boxes): counted in
    /// <see cref="popupCount"/>, and for the five pickup kinds marked open until <see cref="OnPopupClosed"/>.
    /// Nothing (and nothing counted) without a popup template.
    /// </summary>
    public GameObject? OpenItemPopup(ItemType kind)
    {
        if (itemPopupPrefab == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, PanelNotConfiguredFormat, PanelType.Popup));
            return null;
        }

        var popup = TakePutAwayItemPopup() ?? Engine.Instantiate(itemPopupPrefab, PopupParent);
        popupCount++;
        if (itemPopupOpenList.ContainsKey(kind))
        {
            itemPopupOpenList[kind] = true;
        }

        return popup;
    }

    /// <summary>A closed item popup whose hide animation has played: off screen, kept for the next offer.</summary>
    public void PutAwayItemPopup(Popups.ItemPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.GameObject.SetActive(false);
        if (!_putAwayItemPopups.Contains(popup))
        {
            _putAwayItemPopups.Push(popup);
        }
    }

    // The newest put-away popup, opened again on top of the others; none when all were used or destroyed.
    private GameObject? TakePutAwayItemPopup()
    {
        while (_putAwayItemPopups.Count > 0)
        {
            var popup = _putAwayItemPopups.Pop();
            if (!Component.IsAlive(popup))
            {
                continue;
            }

            popup.Transform.SetAsLastSibling();
            popup.GameObject.SetActive(true);
            popup.Reopen();
            return popup.GameObject;
        }

        return null;
    }

    /// <summary>The offer popup of a booster pickup; its kind counts as open until it closes.</summary>
    public Popups.ItemPopup? OpenItemPopup(Economy.Items.BuffItemData buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        var popup = OpenItemPopup((ItemType)(int)buff.type)?.GetComponent<Popups.ItemPopup>();
        popup?.Init(buff);
        return popup;
    }

    /// <summary>The offer popup of an item pickup.</summary>
    public Popups.ItemPopup? OpenItemPopup(Economy.Items.ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var popup = OpenItemPopup(item.type)?.GetComponent<Popups.ItemPopup>();
        popup?.Init(item);
        return popup;
    }

    /// <summary>The unlock offer of a transport station.</summary>
    public Popups.ItemPopup? OpenItemPopup(Workers.TransportController station)
    {
        ArgumentNullException.ThrowIfNull(station);
        var popup = OpenItemPopup(ItemType.None)?.GetComponent<Popups.ItemPopup>();
        popup?.Init(station);
        return popup;
    }

    /// <summary>The offer of a game box (gem mine or cash box), whose free button opens the wheel.</summary>
    public Popups.ItemPopup? OpenItemPopup(Economy.Items.ItemData item, Services.Ads.RewardType rewardType, int boxId)
    {
        ArgumentNullException.ThrowIfNull(item);
        var popup = OpenItemPopup(ItemType.None)?.GetComponent<Popups.ItemPopup>();
        popup?.Init(item, rewardType, boxId);
        return popup;
    }

    /// <summary>
    /// The wheel game of a game box. There is one wheel, built with the HUD and used again for every game;
    /// while it plays, another box cannot open one (null).
    /// </summary>
    public Popups.PopupNeedle? OpenItemPopupNeedle(Economy.Items.ItemData item, Services.Ads.RewardType rewardType, int boxId)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (popupNeedle == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, PanelNotConfiguredFormat, "PopupNeedle"));
            return null;
        }

        if (IsNeedlePopupOpen)
        {
            return null;
        }

        popupCount++;
        popupNeedle.Init(item, rewardType, boxId);
        return popupNeedle;
    }

    /// <summary>The wheel game is up (and not on its way out).</summary>
    public bool IsNeedlePopupOpen => popupNeedle != null && popupNeedle.IsOpen;

    /// <summary>The timed offer of coins or gems; nothing without its template.</summary>
    public Popups.ItemPopupV2? OpenItemPopupV2(Economy.Items.ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (itemPopupPrefab2 == null)
        {
            return null;
        }

        var popup = Engine.Instantiate(itemPopupPrefab2, PopupParent).GetComponent<Popups.ItemPopupV2>();
        popup?.Init(item);
        return popup;
    }

    /// <summary>An item popup closed; <paramref name="kind"/> is its pickup kind when it had one.</summary>
    public void OnPopupClosed(ItemType? kind)
    {
        if (kind is { } closed && itemPopupOpenList.ContainsKey(closed))
        {
            itemPopupOpenList[closed] = false;
        }

        // A second close of the same popup must not make the count negative.
        popupCount = Math.Max(0, popupCount - 1);
    }

    /// <summary>An item popup of that kind is open; false for kinds without popups.</summary>
    public bool IsItemPopupOpened(ItemType kind) => itemPopupOpenList.TryGetValue(kind, out bool open) && open;

    /// <summary>The worker trial popup of a worker; remembered as <see cref="workerPopup"/>.</summary>
    public GameObject? OpenWorkerTrialPopup(int workerId)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "OpenWorkerTrialPopup {0}", workerId));
        if (workerTrialPrefab == null)
        {
            return null;
        }

        workerPopup = Engine.Instantiate(workerTrialPrefab, PopupParent);
        workerPopup.GetComponent<Popups.WorkerTrialPopup>()?.Init(workerId);
        return workerPopup;
    }

    /// <summary>The common pack popup of a gift pack; remembered as <see cref="workerPopup"/>.</summary>
    public GameObject? OpenCommonPackPopup(int packId)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "OpenCommonPackPopup {0}", packId));
        if (commonPackPrefab == null)
        {
            return null;
        }

        workerPopup = Engine.Instantiate(commonPackPrefab, PopupParent);

        // It flies out of the pack button that opened it.
        int slot = packId - 4;
        var from = mainPanel != null && slot >= 0 && slot < mainPanel.packBtnList.Count ? mainPanel.packBtnList[slot]?.GetComponent<RectTransform>() : null;
        workerPopup.GetComponent<Popups.CommonPackPopup>()?.Init(packId, from != null ? CanvasPositionOf(from) : Vector2.Zero);
        return workerPopup;
    }

    /// <summary>The recommend popup above the others, replacing one already open.</summary>
    public GameObject? OpenRecommendItemPopup(int requireValue)
    {
        if (IsLive(_recommendPopup))
        {
            GameObject.Destroy(_recommendPopup);
        }

        _recommendPopup = recommendItemPopup == null ? null : Engine.Instantiate(recommendItemPopup, popupPanelFront != null ? popupPanelFront.Transform : PopupParent);
        // The popup offers what is still missing of the gems required.
        _recommendPopup?.GetComponent<Popups.RecommendItemPopup>()?.Init(Math.Max(0, requireValue - PlayerPrefsManager.GemValue));
        return _recommendPopup;
    }

    /// <summary>The resource make-up panel for what a card level lacks; <paramref name="onPaid"/> spends and levels up.</summary>
    public Popups.ResourceMakeUpPanel? OpenResourceMakeUpPanel(IReadOnlyList<ItemNumPack> missing, Action? onPaid)
    {
        if (resourceMakeUpPrefab == null)
        {
            return null;
        }

        var panel = Engine.Instantiate(resourceMakeUpPrefab, PopupParent).GetComponent<Popups.ResourceMakeUpPanel>();
        panel?.Init(missing, onPaid);
        return panel;
    }

    /// <summary>The daily reward popup, replacing one already open.</summary>
    public GameObject? OpenDailyRewardPopup()
    {
        Log.Debug("OpenDailyRewardPopup");
        if (IsLive(_dailyRewardPopup))
        {
            GameObject.Destroy(_dailyRewardPopup);
        }

        _dailyRewardPopup = dailyRewardPrefab == null ? null : Engine.Instantiate(dailyRewardPrefab, PopupParent);
        return _dailyRewardPopup;
    }

    /// <summary>
    /// The confirmation popup under the popup layer (initialised by the caller), or <paramref name="front"/> on
    /// top of everything (the settings panel included); nothing without its template.
    /// </summary>
    public Popups.ConfirmPopup? OpenConfirmPopup(bool front = false)
    {
        if (rewardAdConfirmPrefab == null)
        {
            return null;
        }

        var go = Engine.Instantiate(rewardAdConfirmPrefab, front && popupPanelFront != null ? popupPanelFront.Transform : PopupParent);
        return go.GetComponent<Popups.ConfirmPopup>();
    }

    /// <summary>Shows the popup for "no ad available".</summary>
    public void ShowNoAdsPopup() => noAdsPopup?.SetActive(true);

    // ------------------------------------------------------------------ counters

    public void OnCoinValueChanged(BigFloat diff)
    {
        if (diff > 0 && enableFlyItem && StartFlyItem(DropItemType.Coin, diff, CoinWidgetFlyPos, _flyCoinGroup))
        {
            return;
        }

        UpdateCoinWidget(diff);
    }

    public void OnGemValueChanged(int diff)
    {
        if (diff > 0 && enableFlyItem && StartFlyItem(DropItemType.Gem, diff, GemWidgetFlyPos, _flyGemGroup))
        {
            return;
        }

        UpdateGemWidget(diff);
    }

    /// <summary>Cash has no flying icon: its counter moves at once.</summary>
    public void OnMergeCoinChanged(int diff) => UpdateMergeCoinWidget(diff);

    /// <summary>A wood change only redraws the load gauge.</summary>
    public void OnWoodValueChanged(BigFloat diff) => UpdateWoodWidget(diff);

    /// <summary>Moves the coin counter by a difference (a landing or an immediate change).</summary>
    public void UpdateCoinWidget(BigFloat diff)
    {
        currCoinValue += diff;
        if (_coinFlights == 0)
        {
            currCoinValue = PlayerPrefsManager.CoinValue;
        }

        coinWidget?.Show(currCoinValue);
        if (diff > 0)
        {
            coinWidget?.Bump();
        }
    }

    public void UpdateGemWidget(int diff)
    {
        currGemValue = unchecked(currGemValue + diff);
        if (_gemFlights == 0)
        {
            currGemValue = PlayerPrefsManager.GemValue;
        }

        gemWidget?.Show(currGemValue);
        if (diff > 0)
        {
            gemWidget?.Bump();
        }
    }

    public void UpdateMergeCoinWidget(int diff)
    {
        currMergeCoin = PlayerPrefsManager.MergeCoin;
        mergeCoinWidget?.Show(currMergeCoin);
        if (diff > 0)
        {
            mergeCoinWidget?.Bump();
        }
    }

    /// <summary>
    /// Prints every number on the HUD again (the number format changed): the counters keep the values they
    /// show, flights in the air included. Building panels print theirs each time they open.
    /// </summary>
    public void RefreshNumbers()
    {
        coinWidget?.Show(currCoinValue);
        gemWidget?.Show(currGemValue);
        mergeCoinWidget?.Show(currMergeCoin);
    }

    /// <summary>Redraws the load gauge (the difference does not matter).</summary>
    public void UpdateWoodWidget(BigFloat diff)
    {
        _ = diff;
        woodPackWidget?.UpdateWidget();
    }

    /// <summary>A single flying icon landed (or was taken away before): its counter catches up.</summary>
    internal void OnFlyItemLanded(DropItemType type, BigFloat value)
    {
        switch (type)
        {
            case DropItemType.Coin:
                _coinFlights = Math.Max(0, _coinFlights - 1);
                UpdateCoinWidget(value);
                PlayCoinLanded();
                break;
            case DropItemType.Gem:
                _gemFlights = Math.Max(0, _gemFlights - 1);
                UpdateGemWidget((int)value);
                break;
            default:
                UpdateWoodWidget(value);
                break;
        }
    }

    // A flight ended by the scene's teardown lands too; looking the manager up (never making one) keeps it from starting a new one then.
    private void PlayCoinLanded()
    {
        double now = Engine.Clock.UnscaledTimeExact;
        if (now - _coinLandSoundAt >= coinLandAudioInterval && AudioManager.TryGetInstance(out var audio))
        {
            _coinLandSoundAt = now;
            audio.Play(AudioType.SettleCoin);
        }
    }

    // ------------------------------------------------------------------ load gauge and main panel forwards

    public void OnPlayerPackFull()
    {
        ShowHintBanner(packFullHint);
        woodPackWidget?.PlayAnim(WoodPackWidget.BagFullClip);
    }

    public void OnPlayerPackNotFull() => woodPackWidget?.PlayAnim(WoodPackWidget.BagIdleClip);

    public void SetInfinitePackUI(bool isOn) => woodPackWidget?.SetInfinitePackUI(isOn);

    /// <summary>Once before the first frame: the bar's fill and the stars already earned.</summary>
    public void InitLevelProgress(float progress, int starNum)
    {
        levelProgress = progress;
        levelStarNum = starNum;
        mainPanel?.InitLevelProgress(progress, starNum);
    }

    /// <summary>After each felled tree.</summary>
    public void UpdateLevelProgress(float progress)
    {
        levelProgress = progress;
        mainPanel?.UpdateLevelProgress(progress);
    }

    public void UpdateBuffBtnWidget(float timer, float t, int buffId) => mainPanel?.UpdateBuffBtnWidget(timer, t, buffId);

    /// <summary>Draws nothing.</summary>
    public void UpdateSkillSlider(float timer, float t)
    {
        _ = timer;
        _ = t;
    }

    public void ShowBuffBtn(int buffId) => mainPanel?.ShowBuffBtn(buffId);

    /// <summary>Hides buff buttons 1 to 3 while their permanent booster is owned.</summary>
    public void CheckHideBuffBtn()
    {
        for (int id = 1; id <= 3; id++)
        {
            if (PlayerPrefsManager.GetIsRemoveBuffAd(id))
            {
                mainPanel?.HideBuffBtn(id);
            }
        }
    }

    public void SetWorkerBtn(int workerId, bool active) => mainPanel?.SetWorkerBtn(workerId, active);

    public void SetAllPackBtn(bool active) => mainPanel?.SetAllPackBtn(active);

    /// <summary>The trial timer of a worker button, "m:ss" while running.</summary>
    public void UpdateWorkerTryTimer(int id, float seconds) => mainPanel?.SetWorkerTimer(id, seconds, withHours: false);

    /// <summary>The pack timer of a worker button, "hh:mm:ss" while running.</summary>
    public void UpdateWorkerPackTimer(int id, float seconds) => mainPanel?.SetWorkerTimer(id, seconds, withHours: true);

    public void SetShopRedDot(bool show) => mainPanel?.SetShopRedDot(show);

    /// <summary>An open factory panel redraws its pile's fill and value (after each product made).</summary>
    public void UpdateFactoryPanel()
    {
        if (GetPanelInstance(PanelType.Factory)?.GetComponent<Factory.FactoryPanel>() is { IsOpen: true } panel)
        {
            panel.UpdateProductProgress();
        }
    }

    /// <summary>The grey (locked, disabled) look of an image.</summary>
    public static void SetImageGray(Image? image, bool isGray)
    {
        if (image != null)
        {
            image.Grey = isGray;
        }
    }

    // ------------------------------------------------------------------ texts and effects

    public GameObject? ShowHintText(string text) => ShowHintText(text, null);

    public GameObject? ShowHintText(string text, Color? color)
    {
        LastHintText = text;
        return ShowText(hintTextPrefab, animPanel, text, color);
    }

    /// <summary>A banner across the upper screen ("NEXT LEVEL UNLOCKED", "FULL LOAD"); see the overload.</summary>
    public GameObject? ShowHintBanner(string text) => ShowHintBanner(text, null);

    /// <summary>
    /// A banner in capitals just below the level progress, or, when that would cover <paramref name="avoid"/>
    /// (the building an unlock announces), above the load gauge. Banners take turns: while one shows, the
    /// next waits for its end; while a panel is open they all wait for it to close. Returns the banner when
    /// it shows at once, nothing when it waits.
    /// </summary>
    public GameObject? ShowHintBanner(string text, Transform? avoid)
    {
        ArgumentNullException.ThrowIfNull(text);
        LastHintBanner = text;
        if (!_banners.Enqueue(text, avoid))
        {
            return null;
        }

        PumpBanners(0f);
        return _banners.Showing == text ? ShownHintBanner : null;
    }

    /// <summary>The text of an upgrade, with the first machine upgrade's own clip.</summary>
    public GameObject? ShowUpgradeText(string text, UpgradePropType type) => ShowUpgradeText(text.AsSpan(), type);

    /// <summary>
    /// The text of an upgrade from its characters. A text whose clip has played out is shown again, so
    /// purchase after purchase makes no new objects.
    /// </summary>
    public GameObject? ShowUpgradeText(ReadOnlySpan<char> text, UpgradePropType type)
    {
        if (upgradeTextPrefab == null)
        {
            return null;
        }

        float now = Engine.Clock.Time;
        GameObject? go = null;
        for (int i = 0; i < _upgradeTexts.Count; i++)
        {
            if (GameObject.IsAlive(_upgradeTexts[i]) && now >= _upgradeTextEnds[i])
            {
                go = _upgradeTexts[i];
                _upgradeTextEnds[i] = now + TextLifetime;
                break;
            }
        }

        if (go == null)
        {
            go = Engine.Instantiate(upgradeTextPrefab, animPanelMid != null ? animPanelMid.Transform : DefaultPanelParent);
            _upgradeTexts.Add(go);
            _upgradeTextEnds.Add(now + TextLifetime);
        }

        go.SetActive(false);
        go.GetComponentInChildren<Text>(includeInactive: true)?.SetChars(text);
        FitWidth(go);
        go.SetActive(true);
        go.GetComponent<ClipPlayer>()?.Play(type == UpgradePropType.Machine_1 ? "upgrade_text_1" : "upgrade_text_2");
        return go;
    }

    // An upgrade text hides when its time is over and waits for the next purchase.
    private void HideEndedUpgradeTexts()
    {
        float now = Engine.Clock.Time;
        for (int i = 0; i < _upgradeTexts.Count; i++)
        {
            var go = _upgradeTexts[i];
            if (GameObject.IsAlive(go) && go.ActiveSelf && now >= _upgradeTextEnds[i])
            {
                go.SetActive(false);
            }
        }
    }

    /// <summary>The "ad loading" text; a message replaces its text, "&lt;BR&gt;" breaking the line.</summary>
    public GameObject? ShowAdLoadingText(string? msg) =>
        ShowText(adLoadingTextPrefab, animPanel, string.IsNullOrEmpty(msg) ? null : msg.Replace("<BR>", "\n", StringComparison.Ordinal), null);

    public GameObject? ShowLevelUpText() => ShowText(levelUpTextPrefab, animPanel, null, null);

    /// <summary>
    /// Shows nothing: damage numbers float over the trees, not on the HUD. It takes the amount rather than its
    /// text, so a hit formats nothing while no number is shown.
    /// </summary>
    public void ShowDamageText(BigFloat amount, Vector3 position, bool isCritical)
    {
        _ = amount;
        _ = position;
        _ = isCritical;
    }

    /// <summary>Restarts the black screen's fade by switching it off and on.</summary>
    public void BlackScreenAnim()
    {
        blackScreen?.SetActive(false);
        blackScreen?.SetActive(true);
    }

    /// <summary>A coin burst from <paramref name="beginPos"/> into the coin counter; the coins are granted on arrival.</summary>
    public FlySplitItemWidget? ShowFlySplitCoinV2(int splitNum, BigFloat bigValue, Vector2 beginPos)
    {
        var burst = StartFlySplit(flySplitCoinPrefab, new FlyItemData(0f, splitNum, beginPos, beginPos, CoinWidgetFlyPos), bigValue);
        if (burst != null)
        {
            AudioManager.Instance.Play(AudioType.SettleCoin);
        }

        return burst;
    }

    public FlySplitItemWidget? ShowFlySplitGemV2(int splitNum, float value, Vector2 beginPos) =>
        StartFlySplit(flySplitGemPrefab, new FlyItemData(value, splitNum, beginPos, beginPos, GemWidgetFlyPos), null);

    public FlySplitItemWidget? ShowFlySplitCashV2(int splitNum, float value, Vector2 beginPos) =>
        StartFlySplit(flySplitCashPrefab, new FlyItemData(value, splitNum, beginPos, beginPos, MergeWidgetFlyPos), null);

    public FlySplitItemWidget? ShowFlySplitGemV2(FlyItemData data) => StartFlySplit(flySplitGemPrefab, data, null);

    public FlySplitItemWidget? ShowFlySplitCashV2(FlyItemData data) => StartFlySplit(flySplitCashPrefab, data, null);

    /// <summary>A burst that arrived: hidden and kept for the next burst of its template.</summary>
    internal void PutAwayFlySplit(FlySplitItemWidget burst)
    {
        burst.Rewind();
        burst.GameObject.SetActive(false);
        if (burst.Template == null)
        {
            return;
        }

        if (!_putAwayBursts.TryGetValue(burst.Template, out var kept))
        {
            kept = new Stack<FlySplitItemWidget>();
            _putAwayBursts[burst.Template] = kept;
        }

        kept.Push(burst);
    }

    // One burst of each reward template is made with all its pieces before play, so the first star paid
    // (or gem pack taken) builds nothing in its frame.
    // Presses come faster than a text plays out: texts for a quick run of purchases are made with the HUD.
    private void WarmUpgradeTexts()
    {
        while (upgradeTextPrefab != null && _upgradeTexts.Count < UpgradeTextsReady)
        {
            var go = Engine.Instantiate(upgradeTextPrefab, animPanelMid != null ? animPanelMid.Transform : DefaultPanelParent);
            go.SetActive(false);
            go.GetComponentInChildren<Text>(includeInactive: true)?.ReserveChars(UpgradeTextChars);
            _upgradeTexts.Add(go);
            _upgradeTextEnds.Add(float.NegativeInfinity);
        }
    }

    // Two lock panels are made with the HUD and put away (driving from one locked building's pad onto the next
    // shows a second while the first is open), so no visit to a locked building builds one.
    private void WarmLockPanel()
    {
        if (_lockPanels.Count > 0 || !prefabDataPairs.TryGetValue(PanelType.BuildingLock, out var data) || data.prefab == null)
        {
            return;
        }

        var first = OpenBuildingLockPanel();
        var second = OpenBuildingLockPanel();
        first?.PutAwayNow();
        second?.PutAwayNow();
    }

    private void WarmFlySplits()
    {
        WarmFlySplit(flySplitCoinPrefab);
        WarmFlySplit(flySplitGemPrefab);
        WarmFlySplit(flySplitCashPrefab);
    }

    private void WarmFlySplit(Prefab? prefab)
    {
        if (prefab == null || _putAwayBursts.ContainsKey(prefab))
        {
            return;
        }

        var go = Engine.Instantiate(prefab, animPanel != null ? animPanel.Transform : DefaultPanelParent);
        if (go.GetComponent<FlySplitItemWidget>() is not { } burst)
        {
            GameObject.Destroy(go);
            return;
        }

        burst.Template = prefab;
        burst.MakeAllPieces();
        PutAwayFlySplit(burst);
    }

    private GameObject? TakePutAwayFlySplit(Prefab prefab)
    {
        if (!_putAwayBursts.TryGetValue(prefab, out var kept))
        {
            return null;
        }

        while (kept.Count > 0)
        {
            var burst = kept.Pop();
            if (Component.IsAlive(burst))
            {
                burst.Transform.SetAsLastSibling();
                burst.GameObject.SetActive(true);
                return burst.GameObject;
            }
        }

        return null;
    }

    /// <summary>A burst of a template under the animation layer; coins carry their amount as a big value.</summary>
    public FlySplitItemWidget? StartFlySplit(Prefab? prefab, FlyItemData data, BigFloat? bigValue)
    {
        if (prefab == null)
        {
            return null;
        }

        var go = TakePutAwayFlySplit(prefab) ?? Engine.Instantiate(prefab, animPanel != null ? animPanel.Transform : DefaultPanelParent);
        var burst = go.GetComponent<FlySplitItemWidget>();
        if (burst == null)
        {
            Log.Error("[UIManager] " + prefab.Name + " has no FlySplitItemWidget");
            GameObject.Destroy(go);
            return null;
        }

        burst.Template = prefab;
        if (bigValue is { } big)
        {
            burst.Init(data, big);
        }
        else
        {
            burst.Init(data);
        }

        return burst;
    }

    // ------------------------------------------------------------------ start-up

    /// <summary>Level start, before the first frame: the start-up queue begins after the level's start delay.</summary>
    public void Init()
    {
        IsInitialized = true;
        Log.Debug("[UIManager] Init");
        WarmFlySplits();
        WarmUpgradeTexts();
        WarmLockPanel();
        _ = CosmeticRandom; // made before play, so the first burst's scatter builds nothing

        _level = LevelManager.TryGetInstance(out var level) ? level : null;
        guideSign?.SetActive(false);
        guideHand?.SetActive(false);
        isGuide = false;
        if (DebugManager.TryGetInstance(out var debug) && debug.skipStartAnim)
        {
            StartGame();
        }
        else
        {
            Invoke(StartGame, _level?.gameStartDelay ?? 0f);
        }

        UpdateWoodWidget(new BigFloat(0f, 0));
        animPanel?.GameObject.SetActive(true);
        if (fullScreenBtn != null)
        {
            fullScreenBtn.Clicked -= OnFullScreenBtn;
            fullScreenBtn.Clicked += OnFullScreenBtn;
        }

        if (!_closeListening)
        {
            EventDispatcher.instance.AddListener<PanelType>(EventName.CLOSE_PANEL, OnClosePanel);
            _closeListening = true;
        }
    }

    /// <summary>Play begins: the guide, the start-up queue (unlock show, popups, finally play itself), the buff buttons.</summary>
    public void StartGame()
    {
        if (IsGameStarted)
        {
            return;
        }

        IsGameStarted = true;
        _level ??= LevelManager.TryGetInstance(out var level) ? level : null;
        if (isNewGame)
        {
            guideSign?.SetActive(true);
            if (guideHand != null)
            {
                guideHand.SetActive(true);
                guideHand.GetComponent<ClipPlayer>()?.Play(HandSlideClip);
            }

            isGuide = true;
        }

        AddActionToQueue(_ =>
        {
            // Without a show there is nothing to wait for; a ship that runs its show by itself is not waited for either.
            var ship = _level?.baseShip;
            if (ship == null || ship.runUnlockShowOnStart || !ship.CheckShowUnlockEffect())
            {
                CheckDoAction();
            }
        });

        _level?.player?.OnGameStart();

        // The ad coupon pack joins the queue only once it exists and its HUD button is shown (the skin
        // building is open): it flies out of that button, and before it the player has met no ads to skip.
        int currentLevel = PlayerPrefsManager.CurrentLevel;
        bool hasCouponPack = HasPanel(PanelType.AdCoupons) && (_level?.IsSkinBuildingUnlocked ?? false);
        if (hasCouponPack && PlayerPrefsManager.IsAdCouponsPop <= 0)
        {
            AddActionToQueue(_ =>
            {
                if (OpenAdCouponsPack(true) == null)
                {
                    CheckDoAction();
                    return;
                }

                PlayerPrefsManager.IsAdCouponsPop = 1;
            });
        }
        else if (hasCouponPack && _level != null && !_level.isNewLevel && currentLevel > 0 && PlayerPrefsManager.AdCouponsBuyCount == 0)
        {
            AddActionToQueue(_ =>
            {
                if (OpenAdCouponsPack(true) == null)
                {
                    CheckDoAction();
                }
            });
        }

        if (_level != null
            && currentLevel >= _level.showDailyRewardLevel
            && PlayerPrefsManager.DailyRewardShowCount < PlayerPrefsManager.PlayDayCount
            && !PlayerPrefsManager.IsDayRewardAllClaimed)
        {
            AddActionToQueue(_ =>
            {
                if (dailyRewardPrefab == null)
                {
                    CheckDoAction();
                    return;
                }

                PlayerPrefsManager.DailyRewardShowCount = PlayerPrefsManager.PlayDayCount;
                OpenDailyRewardPopup();
            });
        }

        // What the factory made while the game was closed, then what happened to the save, before play.
        GetComponent<AwayPopupPresenter>()?.QueueAtStart(this);
        GetComponent<SaveNoticePresenter>()?.QueueAtStart(this);
        if (Economy.SkinManager.TryGetInstance(out var skins))
        {
            skins.OnGameStart();
        }

        AddActionToQueue(_ =>
        {
            if (_level != null)
            {
                _level.isGameStart = true;
            }

            // Offers queued after play began (a worker's trial) follow at once.
            CheckDoAction();
        });

        // The roster queues a worker's trial offer once play has started.
        if (Workers.WorkerManager.TryGetInstance(out var workers))
        {
            workers.OnGameStart();
        }

        CheckDoAction();

        if (currentLevel > 0)
        {
            ShowBuffBtn(0);
            ShowBuffBtn(1);
            ShowBuffBtn(2);
            CheckHideBuffBtn();
        }
    }

    public void AddActionToQueue(Action<int> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actionQueue.Enqueue(action);
    }

    /// <summary>Runs the next start-up action, if any. A closed panel, the end of an unlock show or a used trial popup call this.</summary>
    public void CheckDoAction()
    {
        Log.Debug("CheckDoAction");
        if (actionQueue.Count > 0)
        {
            actionQueue.Dequeue()(0);
        }
    }

    /// <summary>A panel announced its close: the next start-up action runs; a closed world map gives the screen back.</summary>
    public void OnClosePanel(PanelType type)
    {
        if (type == PanelType.Map && currPanelType == PanelType.Map)
        {
            ChangePanelType(PanelType.Main);
        }

        CheckDoAction();
    }

    /// <summary>The full-screen button was pressed: the game runs again.</summary>
    public void OnFullScreenBtn()
    {
        Log.Debug("OnFullScreenBtn");
        if (LevelManager.TryGetInstance(out var level))
        {
            level.ResumeGame();
        }
        else
        {
            SetFullScreenBtnActive(false);
        }
    }

    /// <summary>Shows or hides the full-screen button that resumes a paused game.</summary>
    public void SetFullScreenBtnActive(bool active)
    {
        _fullScreenShown = active;
        fullScreenBtn?.GameObject.SetActive(active);
    }

    // ------------------------------------------------------------------ positions

    /// <summary>
    /// A viewport point (0 … 1 across the window, origin top left) as a canvas position:
    /// ((x − 0.5) × canvas width, (y − 0.5) × canvas height). Z does not matter.
    /// </summary>
    public Vector2 ViewportToCanvasPosition(Vector3 viewport)
    {
        var size = CanvasSize;
        return new Vector2((viewport.X - 0.5f) * size.X, (viewport.Y - 0.5f) * size.Y);
    }

    /// <summary>Where a world point appears on the canvas, through the main camera (the centre without one).</summary>
    public Vector2 WorldToCanvasPosition(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return Vector2.Zero;
        }

        var screen = Engine.Input.ScreenSize;
        var point = camera.WorldToScreenPoint(world, screen);
        return ScreenToCanvasPosition(new Vector2(point.X, point.Y));
    }

    /// <summary>A window pixel (origin top left) as a canvas position.</summary>
    public Vector2 ScreenToCanvasPosition(Vector2 screenPixel)
    {
        var screen = Engine.Input.ScreenSize;
        if (mainCanvas == null)
        {
            return screenPixel - (screen * 0.5f);
        }

        return mainCanvas.ScreenToCanvas(screenPixel, screen) - (mainCanvas.CanvasSize(screen) * 0.5f);
    }

    /// <summary>The centre of a widget as a canvas position.</summary>
    public Vector2 CanvasPositionOf(RectTransform? widget)
    {
        if (widget == null)
        {
            return Vector2.Zero;
        }

        var size = CanvasSize;
        return widget.GetCanvasRect(size).Center - (size * 0.5f);
    }

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        _level = LevelManager.TryGetInstance(out var level) ? level : null;
        isNewGame = PlayerPrefsManager.IsNewGame;

        currCoinValue = PlayerPrefsManager.CoinValue;
        currGemValue = PlayerPrefsManager.GemValue;
        currMergeCoin = PlayerPrefsManager.MergeCoin;
        coinWidget?.Show(currCoinValue);
        gemWidget?.Show(currGemValue);
        mergeCoinWidget?.Show(currMergeCoin);

        if (animPanelMid != null)
        {
            // First children, so the flying icons pass beneath the rest of the layer.
            _flyGemGroup = MakeFlyGroup("FlyGemGroup");
            MakeFlyGroup("FlyWoodGroup");
            _flyCoinGroup = MakeFlyGroup("FlyCoinGroup");
        }

        prefabDataPairs.Clear();
        foreach (var data in prefabDataList)
        {
            if (data != null && !prefabDataPairs.ContainsKey(data.type))
            {
                prefabDataPairs[data.type] = data;
            }
        }

        mainPanel ??= GetComponentInChildren<MainPanel>(includeInactive: true);
        foreach (var kind in new[] { ItemType.AttackDamage, ItemType.AttackRange, ItemType.InfinitePack, ItemType.PickupRange, ItemType.Bomb })
        {
            itemPopupOpenList[kind] = false;
        }

        GameEvents.CoinValueChanged += OnCoinValueChanged;
        GameEvents.GemValueChanged += OnGemValueChanged;
        GameEvents.MergeCoinChanged += OnMergeCoinChanged;
        GameEvents.WoodValueChanged += OnWoodValueChanged;
        _listening = true;
        SetFullScreenBtnActive(false);
    }

    protected override void Update()
    {
        PumpBanners(Engine.Clock.DeltaTime);
        HideEndedUpgradeTexts();

        // A keyboard or gamepad player never presses the ground, so steering of any kind ends the guide.
        if (isGuide && (Input.GetMouseButtonDown()
            || MathF.Abs(Input.GetAxisRaw(InputState.Horizontal)) > 0.1f
            || MathF.Abs(Input.GetAxisRaw(InputState.Vertical)) > 0.1f))
        {
            isGuide = false;
            guideSign?.SetActive(false);
            guideHand?.SetActive(false);
        }

    }

    protected override void LateUpdate()
    {
        // The ground stick stays still while something covers the play screen or a press began on a widget
        // (a press that reached the stick in the same frame is let go in the next).
        var stick = Joystick;
        if (stick != null)
        {
            stick.blocked = TakesPointer() || UiEventSystem.For(Engine).PressStartedOnUi;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            GameEvents.CoinValueChanged -= OnCoinValueChanged;
            GameEvents.GemValueChanged -= OnGemValueChanged;
            GameEvents.MergeCoinChanged -= OnMergeCoinChanged;
            GameEvents.WoodValueChanged -= OnWoodValueChanged;
            _listening = false;
        }

        if (_closeListening)
        {
            EventDispatcher.instance.RemoveListener<PanelType>(EventName.CLOSE_PANEL, OnClosePanel);
            _closeListening = false;
        }
    }

    // ------------------------------------------------------------------ helpers

    private Transform DefaultPanelParent => panelLayer != null ? panelLayer.Transform : mainCanvas != null ? mainCanvas.Transform : Transform;

    private Transform PopupParent => popupPanel != null ? popupPanel.Transform : DefaultPanelParent;

    private static int GameServicesSeed()
    {
        try
        {
            return GameServices.Random.Seed;
        }
        catch (InvalidOperationException)
        {
            return 1;
        }
    }

    private static bool IsLive(GameObject? go) => go != null && !go.IsDestroyed && !go.IsDestroyPending;

    private static bool IsLive(Component? component) => Component.IsAlive(component) && !component!.GameObject.IsDestroyPending;

    // The panels of others close themselves once; while they run their exit they count as closed.
    private static bool IsClosing(GameObject instance)
    {
        if (instance.GetComponent<UIPanel>() is { } panel)
        {
            return !panel.IsOpen;
        }

        if (instance.GetComponent<PlaceholderPanel>() is { } placeholder)
        {
            return !placeholder.IsOpen;
        }

        if (instance.GetComponent<BuildingLockPanel>() is { } locked)
        {
            return !locked.IsOpen;
        }

        return false;
    }

    private static bool CallExit(GameObject? instance)
    {
        if (!IsLive(instance))
        {
            return false;
        }

        if (instance!.GetComponent<UIPanel>() is { } panel)
        {
            panel.OnExitBtn();
            return true;
        }

        if (instance.GetComponent<PlaceholderPanel>() is { } placeholder)
        {
            placeholder.OnExitBtn();
            return true;
        }

        if (instance.GetComponent<BuildingLockPanel>() is { } locked)
        {
            locked.OnExitBtn();
            return true;
        }

        return false;
    }

    private Vector2 FlyPositionOf(HudCounter? counter)
    {
        if (counter == null)
        {
            return Vector2.Zero;
        }

        return CanvasPositionOf(counter.flyTarget ?? counter.GetComponent<RectTransform>());
    }

    private bool TryGetEntry(PanelType type, out PanelPrefabData data)
    {
        if (prefabDataPairs.TryGetValue(type, out data!) && data.prefab != null)
        {
            return true;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, PanelNotConfiguredFormat, type.ToString()));
        return false;
    }

    private bool StartFlyItem(DropItemType type, BigFloat value, Vector2 target, RectTransform? group)
    {
        var kind = FlyItemWidget.PoolTypeOf(type);
        if (group == null || !PoolManager.TryGetInstance(out var pool) || !pool.Contains(kind))
        {
            return false;
        }

        var go = pool.DequeueOne(kind, group.Transform);
        var fly = go?.GetComponent<FlyItemWidget>();
        if (fly == null)
        {
            if (go != null)
            {
                pool.RecycleOne(kind, go);
            }

            return false;
        }

        if (type == DropItemType.Coin)
        {
            _coinFlights++;
        }
        else if (type == DropItemType.Gem)
        {
            _gemFlights++;
        }

        var truck = _level?.player;
        if (truck != null && IsLive(truck))
        {
            fly.Init(value, target, WorldToCanvasPosition(truck.Transform.Position));
        }
        else
        {
            fly.Init(value, target);
        }

        return true;
    }

    private RectTransform MakeFlyGroup(string name)
    {
        var group = UiWidgets.AddLayer(animPanelMid!.Transform, name);
        group.Transform.SetAsFirstSibling();
        return group;
    }

    private void SetLayersActive(bool active)
    {
        mainPanel?.GameObject.SetActive(active);
        popupPanel?.GameObject.SetActive(active);
        animPanelMid?.GameObject.SetActive(active);
    }

    private GameObject? ShowText(Prefab? prefab, RectTransform? layer, string? text, Color? color)
    {
        if (prefab == null)
        {
            return null;
        }

        var go = Engine.Instantiate(prefab, layer != null ? layer.Transform : DefaultPanelParent);
        if (text != null)
        {
            SetFirstText(go, text, color);
        }

        FitWidth(go);
        GameObject.Destroy(go, TextLifetime);
        return go;
    }

    // A message wider than the canvas (a large interface size) shrinks to its width.
    private void FitWidth(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        float scale = FitToCanvas.FitScale(new Vector2(rect.SizeDelta.X, 1f), new Vector2(CanvasSize.X, float.MaxValue), 8f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static void SetFirstText(GameObject go, string text, Color? color)
    {
        var label = go.GetComponentInChildren<Text>(includeInactive: true);
        if (label == null)
        {
            return;
        }

        label.Value = text;
        if (color is { } tint)
        {
            label.Color = tint;
        }
    }

    // The banner on screen ends after its time; the next waiting one takes its place in the same frame.
    private void PumpBanners(float deltaTime)
    {
        // The banner layer lies over the panels: while one is open a banner waits (the one on screen steps
        // aside) and shows for its whole time once the panel has closed.
        if (IsPanelShown())
        {
            if (_banners.HoldBack())
            {
                PutAwayBanner();
            }

            return;
        }

        bool wasShowing = _banners.Showing != null;
        bool next = _banners.TryTakeNext(deltaTime, TextLifetime, out var request);
        if (wasShowing && (next || _banners.Showing == null))
        {
            PutAwayBanner();
        }

        if (!next)
        {
            return;
        }

        if (hintBannerPrefab == null)
        {
            return;
        }

        var layer = bannerLayer ?? animPanel;
        var go = TakeSpareBanner() ?? Engine.Instantiate(hintBannerPrefab, layer != null ? layer.Transform : DefaultPanelParent);
        SetFirstText(go, BannerText(request.Text), null);
        FitWidth(go);
        _bannerObject = go;
        PlaceBanner(go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>(), request.Avoid);
    }

    // The banner is hidden and kept: the next one shows the same object with its own text.
    private void PutAwayBanner()
    {
        if (IsLive(_bannerObject))
        {
            _bannerObject!.SetActive(false);
            _spareBanner = _bannerObject;
        }

        _bannerObject = null;
    }

    private GameObject? TakeSpareBanner()
    {
        var spare = _spareBanner;
        _spareBanner = null;
        if (!IsLive(spare))
        {
            return null;
        }

        spare!.Transform.SetAsLastSibling();
        spare.SetActive(true);
        return spare;
    }

    // Banners show their text in capitals; each text's capitals are made once.
    private string BannerText(string text)
    {
        if (!_bannerTexts.TryGetValue(text, out var upper))
        {
            upper = text.ToUpperInvariant();
            if (_bannerTexts.Count < 256)
            {
                _bannerTexts[text] = upper;
            }
        }

        return upper;
    }

    // Just below the level progress; above the load gauge instead when the upper place would cover the
    // object announced (or, when both do, wherever it covers less of it).
    private void PlaceBanner(RectTransform banner, Transform? avoid)
    {
        var canvas = CanvasSize;
        var half = canvas * 0.5f;
        float height = banner.SizeDelta.Y;
        float width = banner.SizeDelta.X;
        float top = (bannerBelow != null ? bannerBelow.GetCanvasRect(canvas).Bottom - half.Y : -half.Y) + bannerMargin;
        float bottom = (bannerAbove != null ? bannerAbove.GetCanvasRect(canvas).Y - half.Y : half.Y) - bannerMargin;
        float upper = top + (height * 0.5f);
        float lower = MathF.Max(upper, bottom - (height * 0.5f));
        float y = upper;
        if (avoid != null && TryGetScreenBox(avoid, out var box))
        {
            float upperCover = Overlap(box, new UiRect(-width * 0.5f, upper - (height * 0.5f), width, height));
            float lowerCover = Overlap(box, new UiRect(-width * 0.5f, lower - (height * 0.5f), width, height));
            y = upperCover <= 0f || upperCover <= lowerCover ? upper : lower;
        }

        banner.AnchorMin = new Vector2(0.5f, 0.5f);
        banner.AnchorMax = new Vector2(0.5f, 0.5f);
        banner.AnchoredPosition = new Vector2(0f, y);
    }

    private static float Overlap(UiRect a, UiRect b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>The canvas box (measured from the centre, Y down) around every mesh below an object, as the main camera sees it.</summary>
    public bool TryGetScreenBox(Transform target, out UiRect box)
    {
        ArgumentNullException.ThrowIfNull(target);
        box = default;
        var camera = Camera.Main;
        if (camera == null)
        {
            return false;
        }

        var screen = Engine.Input.ScreenSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        target.GameObject.GetComponentsInChildren(_avoidRenderers, includeInactive: false);
        foreach (var renderer in _avoidRenderers)
        {
            var mesh = renderer.Mesh;
            if (mesh == null)
            {
                continue;
            }

            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var point = camera.WorldToScreenPoint(renderer.Transform.TransformPoint(local), screen);
                if (point.Z <= 0f)
                {
                    continue;
                }

                var canvasPoint = ScreenToCanvasPosition(new Vector2(point.X, point.Y));
                min = Vector2.Min(min, canvasPoint);
                max = Vector2.Max(max, canvasPoint);
            }
        }

        _avoidRenderers.Clear();
        if (min.X > max.X)
        {
            return false;
        }

        box = new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }

    /// <summary>Something covers the play screen: a panel, a popup, another screen or the resume button.</summary>
    public bool IsPlayScreenCovered()
    {
        return currPanelType != PanelType.Main || popupCount > 0 || _fullScreenShown || IsPanelShown();
    }

    /// <summary>
    /// A popup or window that wants an answer is up (the review question, a trial offer, the daily reward, the
    /// pause menu, the settings, the shop ...): the truck waits until it is answered. Building windows and the
    /// offers at a pickup or a station leave the truck to their owner (they close when it drives away).
    /// </summary>
    public bool IsModalUp => FocusScope.AnyHoldsPlay(Engine) || IsNeedlePopupOpen;

    /// <summary>
    /// A panel, a modal popup or another screen lies over the ground and takes the pointer: the ground stick
    /// waits and its ring is hidden. An offer at a pickup leaves the ground free, so the truck can drive off.
    /// </summary>
    public bool TakesPointer() => currPanelType != PanelType.Main || _fullScreenShown || IsModalUp || IsPanelShown();

    // A registry panel (a building's window, the shop, the world map ...) or the lock panel is open and not closing.
    private bool IsPanelShown()
    {
        foreach (var data in prefabDataPairs.Values)
        {
            if (IsLive(data.instance) && data.instance!.ActiveInHierarchy && !IsClosing(data.instance))
            {
                return true;
            }
        }

        return IsLive(_buildingLockPanel) && _buildingLockPanel!.IsOpen;
    }
}
