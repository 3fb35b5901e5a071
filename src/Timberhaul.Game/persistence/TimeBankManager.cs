using System.Collections;
using System.Globalization;
using System.Net.Sockets;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Time away, day changes and the shop's timers. While the game runs it stamps the store's
/// "alive" time (<see cref="PlayerPrefsManager.OfflineTimeStamp"/>) every <see cref="loopInterval"/>
/// seconds and at every pause, flushing each time, so the stamp is at most a few seconds older than
/// the moment the game stopped, also when it is killed. At creation and on every resume the gap since
/// that stamp becomes <see cref="lastTimeBank"/>; at creation it also decides <see cref="isNewDay"/>
/// (a new local day since the game last ran) and counts the play day. It drives the shop's red dot.
/// All times come from <see cref="TrustedTime"/>: the device clock, never earlier than the latest moment
/// already trusted, so a clock set back re-opens no day, cooldown or time away. The time checker on the
/// same object offers its network answers to it with every alive stamp.
/// </summary>
public sealed class TimeBankManager : MonoSingleton<TimeBankManager>
{
    /// <summary>Day length of the day-change rule, seconds.</summary>
    public const int ONE_DAYS_TIME = 86400;

    /// <summary>Base of shop seconds.</summary>
    public static readonly DateTime STD_TIME = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A new local day began since the last run.</summary>
    public bool isNewDay;

    /// <summary>Seconds between the last alive stamp and the last start or resume.</summary>
    public long lastTimeBank;

    /// <summary>Seconds between alive stamps.</summary>
    public float loopInterval = 3f;

    /// <summary>Alive stamps one run writes at most.</summary>
    public int maxLoop = 8640000;

    /// <summary>Free chests per day (the shop's value).</summary>
    public int freeChestNum = 5;

    /// <summary>Free chest cooldown, seconds (the shop's value).</summary>
    public float chestCollectCD = 1800f;

    /// <summary>Free gem cooldown, seconds (the shop's value).</summary>
    public float gemCollectCD = 86400f;

    private const int ChestTimerId = 0;
    private const int GemTimerId = 1;

    /// <summary>The shop's timers, whose start stamps the trusted time keeps in line.</summary>
    internal static readonly int[] TimerIds = { ChestTimerId, GemTimerId };

    // Epoch seconds of STD_TIME, the base of the server's answer.
    private const long ShopEpochSeconds = 946684800;

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    private WaitForSecondsRealtime? _stampWait;
    private Routine? _recorder;
    private Routine? _countdown;
    private TimeChecker? _checker;

    /// <summary>Raised when the shop's red dot switches on (true) or off (false).</summary>
    public event Action<bool>? ShopRedDotChanged;

    /// <summary>
    /// The shop's red dot: free chests or gems are waiting. Kept here, and announced through
    /// <see cref="ShopRedDotChanged"/>, for the panel manager to show.
    /// </summary>
    public bool IsShopRedDotOn { get; private set; }

    /// <summary>Seconds left on the red-dot countdown; 0 when none runs.</summary>
    public float RedDotCountdown { get; private set; }

    public bool IsRecording => _recorder != null && !_recorder.IsDone;

    private static IDeviceClock Clock => GameServices.Clock;

    /// <summary>Whole seconds since 1970-01-01 UTC by the trusted time, as the store keeps stamps.</summary>
    public static int NowStamp => TrustedTime.NowStamp;

    /// <summary>Shop seconds now: whole seconds since 2000-01-01 UTC by the trusted time.</summary>
    public static int GetTimeSeconds() => (int)Math.Clamp(TrustedTime.Now() - ShopEpochSeconds, int.MinValue, int.MaxValue);

    /// <summary>
    /// One SNTP query to the configured server (<see cref="NetworkTimeSettings"/>): its time in seconds
    /// since 2000-01-01 UTC, 0 when the query fails. Blocks for up to the receive timeout, so call it
    /// off the frame loop; the <see cref="TimeChecker"/> does that on its own thread.
    /// </summary>
    public static int GetNetworkTimeSeconds() => ShopSeconds(GetNetworkTime());

    /// <summary>
    /// One SNTP query to the configured server: its time, or <see cref="STD_TIME"/> when the query
    /// fails (a socket failure logs "SocketException {code} {message}"). Blocking, as above.
    /// </summary>
    public static DateTime GetNetworkTime() => GetNetworkTime(SntpClient.FromSettings());

    /// <summary>The same, through the given client.</summary>
    public static DateTime GetNetworkTime(SntpClient client, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(client);
        var result = client.Query(cancellation);
        if (result.IsSuccess)
        {
            return result.ServerTimeUtc;
        }

        if (result.Outcome == SntpOutcome.SocketFailure)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "SocketException {0} {1}", result.SocketErrorCode, result.Message));
        }
        else
        {
            Log.Warning("[TimeBankManager] Network time failed: " + result.Message);
        }

        return STD_TIME;
    }

    /// <summary>Seconds left on the free chest timer at <paramref name="now"/> (epoch seconds); −1 when it is not running or over.</summary>
    public float GetRemainChestTime(long now) => RemainTime(ChestTimerId, chestCollectCD, now);

    /// <summary>Seconds left on the free gem timer at <paramref name="now"/> (epoch seconds); −1 when it is not running or over.</summary>
    public float GetRemainGemTime(long now) => RemainTime(GemTimerId, gemCollectCD, now);

    /// <summary>
    /// Lights the red dot when free gems are ready, or a free chest is ready and chests are left today;
    /// otherwise switches it off and counts down to the next of those moments.
    /// </summary>
    public void CheckShowRedDot()
    {
        long now = TrustedTime.Now();
        int chests = PlayerPrefsManager.FreeChestCount;
        float c = GetRemainChestTime(now);
        float g = GetRemainGemTime(now);
        bool chestsLeft = chests < freeChestNum;
        if (g < 0 || (c < 0 && chestsLeft))
        {
            SetRedDot(true);
            return;
        }

        SetRedDot(false);
        StopCountdown();
        float seconds = chestsLeft && c < g ? c : g;
        if (IsActiveAndEnabled)
        {
            _countdown = StartCoroutine(RedDotCountdownRoutine(seconds));
        }
    }

    /// <summary>Turns the gap since the last alive stamp into <see cref="lastTimeBank"/> when it is more than a second.</summary>
    public void CheckOfflineTimeBank()
    {
        long now = TrustedTime.Now();
        long a = PlayerPrefsManager.OfflineTimeStamp;
        if (a <= 0)
        {
            a = now;
        }

        long diff = now - a;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[TimeBankManager] timeBank: {0}", diff));
        if (diff > 1)
        {
            lastTimeBank = diff;
        }
    }

    protected override void Awake()
    {
        OnApplicationPause(false);

        isNewDay = PlayDayCounter.CountToday(Clock.TimeZone);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[TimeBankManager] isNewDay: {0}", isNewDay));
    }

    protected override void Start()
    {
        if (Economy.Shop.ShopManager.TryGetInstance(out var shop))
        {
            freeChestNum = shop.freeChestNum;
            chestCollectCD = shop.chestCollectCD;
            gemCollectCD = shop.gemCollectCD;
        }

        CheckShowRedDot();
    }

    protected override void OnApplicationPause(bool paused)
    {
        var session = TimeAwaySession.For(Engine);
        if (paused)
        {
            PlayerPrefsManager.OfflineTimeStamp = NowStamp;
            PlayerPrefsManager.Flush();
            session.OnPaused();
        }
        else
        {
            // A level change or journey rebuilds the scene inside one run: the gap since the last alive
            // stamp is then the reload's few seconds, not time away, and is not counted again.
            if (session.TryTakeGap())
            {
                CheckOfflineTimeBank();
            }

            PlayerPrefsManager.OnlineTimeStamp = NowStamp;
        }

        StartRecorder();
    }

    private void StartRecorder()
    {
        if (!IsRecording && IsActiveAndEnabled)
        {
            _stampWait = new WaitForSecondsRealtime(loopInterval);
            _recorder = StartCoroutine(TimeStampRecorder());
        }
    }

    // A checked server answer is trusted whether or not the device clock agrees with it: when the clock
    // was set back it is the server that knows the time.
    private void OfferNetworkTime()
    {
        _checker ??= GetComponent<TimeChecker>();
        if (_checker != null && _checker.Status is TimeStatus.Valid or TimeStatus.Invalid)
        {
            TrustedTime.OfferNetwork(ShopEpochSeconds + _checker.ServerTimeSeconds + (long)_checker.CheckTimer);
        }
    }

    private static int ShopSeconds(DateTime utc) =>
        (int)Math.Clamp(Math.Floor((utc - STD_TIME).TotalSeconds), int.MinValue, int.MaxValue);

    private static float RemainTime(int timerId, float cooldown, long now)
    {
        long stamp = PlayerPrefsManager.GetStartTimerStamp(timerId);
        long elapsed = now - stamp;
        if (stamp == 0 || cooldown < elapsed)
        {
            return -1f;
        }

        return cooldown - elapsed;
    }

    private void SetRedDot(bool on)
    {
        if (!on)
        {
            RedDotCountdown = 0f;
        }

        bool changed = IsShopRedDotOn != on;
        IsShopRedDotOn = on;
        if (changed)
        {
            ShopRedDotChanged?.Invoke(on);
        }
    }

    private void StopCountdown()
    {
        StopCoroutine(_countdown);
        _countdown = null;
        RedDotCountdown = 0f;
    }

    // Real seconds throughout: the stamps and the shop's timers follow the wall clock, not the game's time scale.
    private IEnumerator TimeStampRecorder()
    {
        yield return _stampWait;
        for (int i = 0; i < maxLoop; i++)
        {
            OfferNetworkTime();
            PlayerPrefsManager.OfflineTimeStamp = NowStamp;
            PlayerPrefsManager.FlushInBackground();
            yield return _stampWait;
        }
    }

    private IEnumerator RedDotCountdownRoutine(float seconds)
    {
        RedDotCountdown = seconds;
        while (RedDotCountdown > 0f)
        {
            yield return OneSecond;
            RedDotCountdown -= 1f;
        }

        RedDotCountdown = 0f;
        SetRedDot(true);
        _countdown = null;
    }
}
