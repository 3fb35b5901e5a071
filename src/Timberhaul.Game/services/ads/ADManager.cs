using System.Collections.Concurrent;
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Services.Ads;

/// <summary>
/// Drives the ad client: loads and shows rewarded ads, paces interstitials, shows the banner and reports ad
/// revenue. It grants nothing itself: a feature asks for a rewarded ad with its <see cref="Ads.RewardType"/>,
/// and when the ad has been watched to the end the manager announces <see cref="onADManagerRewardedEvent"/>
/// with that type; the listening feature whose reward it is grants it. The client's callbacks only set
/// flags and queue revenue; everything that touches the game runs in <see cref="Update"/>. The manager's
/// object outlives level reloads.
/// </summary>
public sealed class ADManager : MonoSingleton<ADManager>
{
    public const string DefaultLogKeyword = "Default";

    private static readonly List<Action<RewardType>> s_rewarded = new();
    private static readonly List<Action<bool>> s_readyChanged = new();

    // ------------------------------------------------------------------ tuning

    /// <summary>Seconds between interstitials (the stored remote value "insert_ad" replaces it when there is one).</summary>
    public float insertAdInterval = 70f;

    /// <summary>How the local ad client behaves.</summary>
    public AdSettings settings = new();

    /// <summary>Where ads play (the full-screen card).</summary>
    public IAdPresenter? presenter;

    /// <summary>The banner strip.</summary>
    public GameObject? banner;

    // ------------------------------------------------------------------ state

    /// <summary>The popup or widget whose rewarded ad is in flight; −1 when none.</summary>
    public int ItemPopupId = -1;

    private readonly Dictionary<RewardType, string> rewardTypeLogPairs = new();
    private readonly ConcurrentQueue<AdEventParams> eventQueue = new();
    private readonly int[] _retryCount = new int[2];
    private readonly float[] _retryTimer = { -1f, -1f };
    private AdStandInClient? _client;
    private RewardType rewardType;
    private string currLogKeyword = DefaultLogKeyword;
    private float insertAdTimer;
    private float adClickTimer;
    private bool willPassLevel;
    private int afCounter;
    private volatile bool isAdOpening;
    private volatile bool isAdClosed;
    private volatile bool isAdRewarded;
    private volatile bool isAdReadyChanged;
    private bool _interstitialsOn;
    private bool _bannerActive = true;

    /// <summary>A rewarded ad was watched to the end; carries the manager's current <see cref="RewardType"/>. Adding a listener twice keeps one.</summary>
    public static event Action<RewardType> onADManagerRewardedEvent
    {
        add => AddOnce(s_rewarded, value);
        remove => s_rewarded.Remove(value);
    }

    /// <summary>Whether a rewarded ad is ready may have changed; carries <see cref="RewardedAdIsReady"/>.</summary>
    public static event Action<bool> onADManagerReadyChangedEvent
    {
        add => AddOnce(s_readyChanged, value);
        remove => s_readyChanged.Remove(value);
    }

    /// <summary>The reward in flight. Setting <see cref="RewardType.None"/> while one was in flight reports it as received.</summary>
    public RewardType RewardType
    {
        get => rewardType;
        set
        {
            if (value == RewardType.None && rewardType != RewardType.None)
            {
                GAManager.EventRewardAd(currLogKeyword, AdAction.RewardReceived);

                // No interstitial follows a reward too soon.
                insertAdTimer = 0f;
                currLogKeyword = DefaultLogKeyword;
            }

            rewardType = value;
        }
    }

    /// <summary>The local ad client (tests drive its loads through the manager's frames).</summary>
    public AdStandInClient? Client => _client;

    /// <summary>Seconds since the last interstitial chance.</summary>
    public float InsertAdTimer => insertAdTimer;

    /// <summary>The ad report keyword of the offer in flight ("Default" when none).</summary>
    public string CurrLogKeyword => currLogKeyword;

    /// <summary>The banner strip is shown.</summary>
    public bool IsBannerShown => banner != null && banner.ActiveSelf;

    /// <summary>Forgets every listener (between test worlds in one process).</summary>
    public static void ClearListeners()
    {
        s_rewarded.Clear();
        s_readyChanged.Clear();
    }

    /// <summary>The log keyword of a reward type, "Default" for one without.</summary>
    public string LogKeywordOf(RewardType type) => rewardTypeLogPairs.TryGetValue(type, out var word) ? word : DefaultLogKeyword;

    /// <summary>Starts the ad client; rewarded ads are set up, and unless ads are removed the interstitials and the banner.</summary>
    public void Init()
    {
        if (_client != null)
        {
            return;
        }

        int seed = 1;
        try
        {
            seed = GameServices.Random.Seed;
        }
        catch (InvalidOperationException)
        {
        }

        _client = new AdStandInClient(settings, new SeededRandom(unchecked((seed * 97) + 13)));
        _client.Presenter = presenter;
        _client.Loaded += OnLoaded;
        _client.LoadFailed += OnLoadFailed;
        _client.Displayed += OnDisplayed;
        _client.DisplayFailed += OnDisplayFailed;
        _client.Hidden += OnHidden;
        _client.RewardReceived += () => isAdRewarded = true;
        _client.RevenuePaid += OnRevenuePaid;
        Log.Debug("[ADManager] Init");

        // The client reports itself initialised at once.
        LoadAd(AdFormat.Rewarded);
        if (AdsRemoved)
        {
            setBannerActive(false);
            return;
        }

        _interstitialsOn = true;
        LoadAd(AdFormat.Interstitial);
        setBannerActive(_bannerActive);
    }

    public bool RewardedAdIsReady() => _client != null && _client.IsReady(AdFormat.Rewarded);

    public bool InterstitialAdIsReady() => _client != null && _interstitialsOn && _client.IsReady(AdFormat.Interstitial);

    /// <summary>Shows a rewarded ad for <paramref name="type"/>; false (with the "not ready" popup) when none is loaded.</summary>
    public bool TryPlayRewardedAd(RewardType type, int popupId, int rewardId)
    {
        Log.Debug("[AD Manager] TryPlayRewardedAd " + type.ToString());
        currLogKeyword = LogKeywordOf(type);
        if (rewardId != -1)
        {
            currLogKeyword += string.Format(CultureInfo.InvariantCulture, "_{0:000}", rewardId);
        }

        if (adClickTimer > 1f)
        {
            adClickTimer = 0f;
            GAManager.EventRewardAd(currLogKeyword, AdAction.Clicked);
        }

        if (RewardedAdIsReady() && presenter != null && !presenter.IsShowing)
        {
            Log.Debug("[AD Manager] AD ready");
            RewardType = type;
            ItemPopupId = popupId;
            return _client!.Show(AdFormat.Rewarded, RewardTextOf(type));
        }

        Log.Debug("[AD Manager] AD not ready");
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.ShowNoAdsPopup();
        }

        AFSDK.TraceEvent("e_ad_not_ready_rewarded", ("afCounter", afCounter++));
        return false;
    }

    /// <summary>The player turned down an offer: the interstitial chance, at most once per interval and never on the first island.</summary>
    public void OnNotViewAd(bool willPassLevel)
    {
        if (PlayerPrefsManager.CurrentLevel == 0)
        {
            return;
        }

        this.willPassLevel = willPassLevel;
        if (!AdsRemoved && !SkipRewardAd && !OwnsAdCoupon)
        {
            if (insertAdTimer > insertAdInterval)
            {
                insertAdTimer = 0f;
                TryShowInterstitialAd();
                return;
            }
        }

        CheckLoadNextLevel();
    }

    public void TryShowInterstitialAd()
    {
        Log.Debug("[ADManager] TryShowInterstitialAd");
        if (InterstitialAdIsReady() && presenter != null && !presenter.IsShowing && _client!.Show(AdFormat.Interstitial, string.Empty))
        {
            GAManager.EventInsertAd("InterstitialAd", AdAction.Show);
            AFSDK.TraceKey("Interstitialvideo");
            return;
        }

        GAManager.EventInsertAd("InterstitialAd", AdAction.FailedShow);
        CheckLoadNextLevel();
        AFSDK.TraceEvent("e_ad_not_ready_interstitial", ("afCounter", afCounter++));
    }

    /// <summary>A caller that declined with "pass level" moves to the next level once the interstitial is over.</summary>
    public void CheckLoadNextLevel()
    {
        if (!willPassLevel)
        {
            return;
        }

        willPassLevel = false;
        if (LevelManager.TryGetInstance(out var level))
        {
            level.LoadNextLevel();
        }
    }

    /// <summary>Shows or hides the banner; it never shows while ads are removed or the banner setting is off.</summary>
    public void setBannerActive(bool active)
    {
        _bannerActive = active;
        bool shown = active && settings.BannerEnabled && AdOffers.Shown && !AdsRemoved && _client != null;
        banner?.SetActive(shown);

        // Windows keep clear of the strip, which is drawn above them.
        UI.FitToCanvas.ReservedBottom = shown && banner != null ? banner.GetComponent<Runtime.UI.RectTransform>()?.SizeDelta.Y ?? 0f : 0f;
    }

    /// <summary>Shows or hides the banner again after the player's ad setting changed.</summary>
    public void RefreshBanner() => setBannerActive(_bannerActive);

    public void HideBannerAd() => setBannerActive(false);

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        foreach (var type in Enum.GetValues<RewardType>())
        {
            if (type != RewardType.None)
            {
                rewardTypeLogPairs[type] = type.ToString();
            }
        }

        if (PlayerPrefsManager.Store.HasKey(UserData.insert_ad))
        {
            float remote = PlayerPrefsManager.Store.GetFloat(UserData.insert_ad, insertAdInterval);
            if (float.IsFinite(remote) && remote >= 0f)
            {
                insertAdInterval = remote;
            }
        }

        GameObject.DontDestroyOnLoad(GameObject);
        Init();
    }

    protected override void Update()
    {
        if (isAdOpening)
        {
            isAdOpening = false;
            Log.Debug("[ADManager] Ad Opening");
            if (LevelManager.TryGetInstance(out var level))
            {
                level.PauseGame(false);
            }

            AudioListener.Pause = true;
        }

        if (isAdRewarded)
        {
            isAdRewarded = false;
            Raise(s_rewarded, rewardType);
        }

        if (isAdClosed)
        {
            isAdClosed = false;
            Log.Debug("[ADManager] Ad Closed");
            if (LevelManager.TryGetInstance(out var level))
            {
                level.ResumeGame();
            }

            AudioListener.Pause = false;
            CheckLoadNextLevel();
        }

        if (isAdReadyChanged)
        {
            isAdReadyChanged = false;
            Raise(s_readyChanged, RewardedAdIsReady());
        }

        float dt = Engine.Clock.DeltaTime;
        if (insertAdInterval > 1f)
        {
            insertAdTimer += dt;
        }

        adClickTimer += dt;
        while (eventQueue.TryDequeue(out var report))
        {
            if (report.eventName == AdEventParams.RevenuePaid)
            {
                ReportImpression(report);
            }
        }

        float real = Engine.Clock.UnscaledDeltaTime;
        StepRetries(real);
        _client?.Tick(real);
    }

    protected override void OnDestroy()
    {
        // A card still showing when the game quits grants nothing; the game must not stay paused or silent.
        if (isAdOpening || (presenter?.IsShowing ?? false))
        {
            AudioListener.Pause = false;
        }
    }

    // ------------------------------------------------------------------ client callbacks (flags only)

    private void OnLoaded(AdFormat format)
    {
        int i = (int)format;
        string kind = format == AdFormat.Rewarded ? "rewarded" : "interstitial";
        Log.Debug(format == AdFormat.Rewarded ? "[Mediation] OnRewardedAdLoadedEvent" : "[Mediation] OnInterstitialAdLoadedEvent");
        if (format == AdFormat.Rewarded)
        {
            isAdReadyChanged = true;
        }

        _retryCount[i] = 0;
        AFSDK.TraceEvent("e_ad_load_" + kind + "_succeed", ("adUnitId", 0), ("afCounter", afCounter++));
    }

    private void OnLoadFailed(AdFormat format)
    {
        int i = (int)format;
        string kind = format == AdFormat.Rewarded ? "rewarded" : "interstitial";
        Log.Debug(format == AdFormat.Rewarded ? "[Mediation] OnRewardedAdLoadFailedEvent" : "[Mediation] OnInterstitialAdLoadFailedEvent");
        _retryCount[i]++;
        float delay = MathF.Pow(2f, Math.Min(6, _retryCount[i]));
        _retryTimer[i] = delay;
        AFSDK.TraceEvent("e_ad_load_" + kind + "_failed", ("adUnitId", 0), ("retryDelay", delay), ("afCounter", afCounter++));
    }

    private void OnDisplayed(AdFormat format)
    {
        if (format == AdFormat.Rewarded)
        {
            Log.Debug("[Mediation] OnRewardedAdDisplayedEvent " + currLogKeyword);
            GAManager.EventRewardAd(currLogKeyword + "_0", AdAction.Show);
        }

        isAdOpening = true;
    }

    private void OnDisplayFailed(AdFormat format)
    {
        if (format == AdFormat.Rewarded)
        {
            isAdReadyChanged = true;
            GAManager.EventRewardAd(currLogKeyword + "_0", AdAction.FailedShow);
        }

        LoadAd(format);
    }

    private void OnHidden(AdFormat format)
    {
        isAdClosed = true;
        if (format == AdFormat.Rewarded)
        {
            isAdReadyChanged = true;
        }

        LoadAd(format);
    }

    private void OnRevenuePaid(AdFormat format, string network, double revenue)
    {
        string kind = format == AdFormat.Rewarded ? "rewarded" : "interstitial";
        Log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            format == AdFormat.Rewarded ? "[Mediation] OnRewardedAdRevenuePaidEvent {0} {1}" : "[Mediation] OnInterstitialAdRevenuePaidEvent {0} {1}",
            network,
            revenue));
        AFSDK.TraceEvent(
            "e_ad_revenue",
            ("type", kind),
            ("revenue", revenue.ToString(CultureInfo.InvariantCulture)),
            ("network", network),
            ("adUnitId", 0),
            ("afCounter", afCounter++));
        eventQueue.Enqueue(new AdEventParams(AdEventParams.RevenuePaid, kind, network, UnitName(format), revenue));
    }

    // ------------------------------------------------------------------ helpers

    private static bool AdsRemoved => PlayerPrefsManager.IsRemovedAd || PlayerPrefsManager.IsVipRemovedAd;

    private static bool SkipRewardAd => DebugManager.TryGetInstance(out var debug) && debug.skipRewardAd;

    private static bool OwnsAdCoupon => ItemManager.TryGetInstance(out var items) && items.HasItem(ItemType.AdCoupons);

    private static string UnitName(AdFormat format) => format == AdFormat.Rewarded ? "local-rewarded-0" : "local-interstitial-0";

    private static void AddOnce<T>(List<T> list, T listener)
        where T : Delegate
    {
        if (listener != null && !list.Contains(listener))
        {
            list.Add(listener);
        }
    }

    // A listener may come or go while the event runs (a popup closes when it grants).
    private static void Raise<T>(List<Action<T>> listeners, T value)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Log.Error("[ADManager] listener failed: " + ex);
            }
        }
    }

    private static string RewardTextOf(RewardType type) => type switch
    {
        RewardType.Machine_1 or RewardType.Machine_2 or RewardType.Machine_3 or RewardType.Machine_4 => "REWARD: ONE UPGRADE LEVEL",
        RewardType.MachineStage or RewardType.TruckStage or RewardType.TransportStage => "REWARD: THE NEXT MACHINE STAGE",
        RewardType.Buff => "REWARD: A BOOSTER",
        RewardType.Item => "REWARD: THE ITEM ON OFFER",
        _ => "REWARD: " + type.ToString().ToUpperInvariant(),
    };

    private void LoadAd(AdFormat format)
    {
        if (_client == null || (format == AdFormat.Interstitial && !_interstitialsOn))
        {
            return;
        }

        _retryTimer[(int)format] = -1f;
        string kind = format == AdFormat.Rewarded ? "rewarded" : "interstitial";
        AFSDK.TraceEvent("e_ad_load_" + kind + "_start", ("adUnitId", 0), ("afCounter", afCounter++));
        _client.Load(format);
    }

    private void StepRetries(float real)
    {
        for (int i = 0; i < _retryTimer.Length; i++)
        {
            if (_retryTimer[i] < 0f)
            {
                continue;
            }

            _retryTimer[i] -= real;
            if (_retryTimer[i] <= 0f)
            {
                LoadAd((AdFormat)i);
            }
        }
    }

    private void ReportImpression(AdEventParams report)
    {
        GAManager.EventAdImpression("ad_impression", "Mediation", report.p2, report.p1, report.p3, report.p4, "USD");
        GAManager.EventAdImpression("Ad_Impression_Revenue", "Mediation", report.p2, report.p1, report.p3, report.p4, "USD");
        double total = PlayerPrefsManager.Store.GetFloat(UserData.TroasRevenueCache, 0f) + report.p4;
        if (total >= 0.01)
        {
            GAManager.EventValue("Total_Ads_Revenue_001", total, "USD");
            total = 0;
        }

        PlayerPrefsManager.Store.SetFloat(UserData.TroasRevenueCache, (float)total);
        PlayerPrefsManager.Flush();
    }
}
