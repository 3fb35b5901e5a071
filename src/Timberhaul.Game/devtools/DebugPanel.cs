using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Game.Services.Graphics;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// The hidden developer window: cheats, the graphics switches, the frame-rate cap, the truck's collider and
/// speed, pause, the deliveries of the shop's permanent boosters, gift packs and daily-reward pass, the ad,
/// review, consent and haptics checks, the coin output column, a save reset, and a frame-rate read-out. It
/// opens from the settings panel once "HackFlag" is stored; without the flag it stays shut.
/// </summary>
public sealed class DebugPanel : Component
{
    private static readonly Color Marked = new(0, 255, 0, 255);

    private readonly Queue<float> _fpsQueue = new();
    private readonly List<Image> _rateMarkers = new();
    private float _queueSum;
    private double _allTimeSum;
    private long _frames;
    private float _smoothed = 1f / 60f;
    private float _timer;
    private float _resetArmedUntil = -1f;
    private int _nextBuff = 1;
    private int _nextPack;

    public Text? fpsText;

    public Text? avgFpsText;

    public Text? accFpsText;

    public Text? timeText;

    public Text? stateText;

    /// <summary>The last shown frame rate, smoothed.</summary>
    public float Fps => 1f / _smoothed;

    /// <summary>Seconds within which a second press of RESET ALL deletes the whole save.</summary>
    public const float ResetConfirmSeconds = 3f;

    /// <summary>The damage factors the DAMAGE button steps through.</summary>
    public static readonly float[] DamageSteps = { 1f, 2f, 5f, 10f };

    /// <summary>The frame-rate cap marked green (30, 45 or 60).</summary>
    public int MarkedFrameRate { get; private set; } = 30;

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static DebugPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, "DebugPanel").Stretch();
        var panel = root.GameObject.AddComponent<DebugPanel>();
        var (_, window, _) = UiWidgets.AddModalWindow(root, new Vector2(1140f, 700f), 60f);
        var title = UiWidgets.AddText(window.Transform, "Title", "DEVELOPER", 36f, HudTemplates.Navy);
        title.OutlineColor = Color.Clear;
        title.Rect().Centered(new Vector2(0f, -315f), new Vector2(600f, 50f));
        PopupKit.AddCloseButton(window.Transform).AddListener(panel.OnExitBtn);

        var buttons = new (string Label, Action<DebugPanel> Press)[]
        {
            ("+ COINS", p => p.Debug?.DebugAddCoin()),
            ("+ WOOD", p => p.Debug?.DebugAddWood()),
            ("+ GEMS", p => p.Debug?.DebugAddGem()),
            ("+ CASH", p => p.Debug?.DebugAddMerge()),
            ("+10 COUPONS", _ => ItemManager.Instance.ChangeAdCouponsAmount(10)),
            ("RESET MONEY", _ => ResetCurrencies()),
            ("PASS LEVEL", p => p.PassLevel()),
            ("RESET POS", _ => Player()?.ResetPos()),
            ("PAUSE", p => p.TogglePause()),
            ("ONE HIT", p => p.Toggle(d => d.oneChopMan = !d.oneChopMan)),
            ("SKIP ADS", p => p.Toggle(d => d.skipRewardAd = !d.skipRewardAd)),
            ("TRUCK COLLIDER", p => p.ToggleTruckCollider()),
            ("TRUCK SPEED", p => p.Toggle(d => Player()?.ToggleMoveSpeed(d.extraMoveSpeed < 2f))),
            ("QUALITY LOW", _ => GraphicsHelper.Instance.ChooseQuality(true)),
            ("QUALITY HIGH", _ => GraphicsHelper.Instance.ChooseQuality(false)),
            ("CLOUDS HIGH", _ => GraphicsHelper.Instance.SetCloudQualityHigh()),
            ("CLOUDS LOW", _ => GraphicsHelper.Instance.SetCloudQualityLow()),
            ("FPS 30", p => p.SetFrameRate(30, 0)),
            ("FPS 45", p => p.SetFrameRate(45, 1)),
            ("FPS 60", p => p.SetFrameRate(60, 2)),
            ("DAMAGE", p => p.Toggle(d => d.extraAttackDamage = NextDamage(d.extraAttackDamage))),
            ("COIN OUTPUT", _ => NextCoinOutput()),
            ("PERMANENT BUFF", p => p.DeliverPermanentBuff()),
            ("GIFT PACK", p => p.DeliverGiftPack()),
            ("DAILY PASS", p => p.CloseFor(() => ShopManager.Instance.BuyDailyReward())),
            ("TEST AD", p => p.CloseFor(() => ADManager.Instance.TryShowInterstitialAd())),
            ("RATE", p => p.CloseFor(RequestReview)),
            ("RESET CONSENT", _ => PlayerPrefsManager.Store.DeleteKey(AnalyticsConsent.Key)),
            ("VIBRATION", _ => PlayHaptics()),
            ("CLEAR MEMORY", _ => MyUtils.ClearMemory()),
            ("RESET ALL", p => p.ResetAll()),
        };
        const int Columns = 5;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, press) = buttons[i];
            var offset = new Vector2(-436f + (218f * (i % Columns)), -250f + (72f * (i / Columns)));
            var button = PopupKit.AddButton(window.Transform, "Debug" + label.Replace(" ", string.Empty, StringComparison.Ordinal), IconNames.ButtonBlue, label, offset, null, 204f);
            button.AddListener(() =>
            {
                press(panel);
                panel.Refresh();
            });

            if (label.StartsWith("FPS ", StringComparison.Ordinal))
            {
                panel._rateMarkers.Add(button.GetComponent<Image>()!);
            }
        }

        panel.fpsText = Readout(window.Transform, "FpsText", new Vector2(-390f, 245f));
        panel.avgFpsText = Readout(window.Transform, "AvgFpsText", new Vector2(-130f, 245f));
        panel.accFpsText = Readout(window.Transform, "AccFpsText", new Vector2(130f, 245f));
        panel.timeText = Readout(window.Transform, "TimeText", new Vector2(390f, 245f));
        panel.stateText = Readout(window.Transform, "StateText", new Vector2(0f, 295f));
        panel.stateText.Rect().Centered(new Vector2(0f, 295f), new Vector2(1080f, 40f));
        root.GameObject.SetActive(false);
        return panel;
    }

    private DebugManager? Debug => DebugManager.TryGetInstance(out var d) ? d : null;

    /// <summary>Opens the window when the developer entry is unlocked; otherwise it stays shut.</summary>
    public bool Open()
    {
        if (!PlayerPrefsManager.HackFlag)
        {
            return false;
        }

        GameObject.SetActive(true);
        Refresh();
        return true;
    }

    /// <summary>Re-applies the truck's properties and closes.</summary>
    public void OnExitBtn()
    {
        Player()?.ApplyPlayerProp();
        GameObject.SetActive(false);
    }

    protected override void Start()
    {
        MarkRate(0);
        if (!PlayerPrefsManager.HackFlag)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        _timer += dt;
        if (timeText != null)
        {
            timeText.Value = string.Format(CultureInfo.InvariantCulture, "Time: {0:0.0}", _timer);
        }

        if (dt <= 0f)
        {
            return;
        }

        _smoothed += (dt - _smoothed) * 0.1f;
        float fps = 1f / _smoothed;
        _fpsQueue.Enqueue(fps);
        _queueSum += fps;
        _allTimeSum += fps;
        _frames++;
        if (_fpsQueue.Count > 60)
        {
            _queueSum -= _fpsQueue.Dequeue();
        }

        if (fpsText != null)
        {
            fpsText.Value = string.Format(CultureInfo.InvariantCulture, "FPS: {0:0.0}", fps);
            avgFpsText!.Value = string.Format(CultureInfo.InvariantCulture, "Avg FPS: {0:0.0}", _queueSum / _fpsQueue.Count);
            accFpsText!.Value = string.Format(CultureInfo.InvariantCulture, "Acc FPS: {0:0.0}", _allTimeSum / _frames);
        }
    }

    private static Text Readout(Transform parent, string name, Vector2 offset)
    {
        var text = UiWidgets.AddText(parent, name, string.Empty, 24f, HudTemplates.Navy);
        text.OutlineColor = Color.Clear;
        text.Rect().Centered(offset, new Vector2(250f, 40f));
        return text;
    }

    private static Player.PlayerController? Player() => LevelManager.TryGetInstance(out var level) ? level.player : null;

    private static void ResetCurrencies()
    {
        PlayerPrefsManager.ChangeCoinValueBy(-PlayerPrefsManager.CoinValue);
        PlayerPrefsManager.ChangeWoodValueBy(-PlayerPrefsManager.WoodValue);
        PlayerPrefsManager.ChangeGemValueBy(-PlayerPrefsManager.GemValue);
    }

    private static float NextDamage(float current)
    {
        int at = Array.IndexOf(DamageSteps, current);
        return DamageSteps[(at + 1) % DamageSteps.Length];
    }

    // The level's coin factor column: 1 and 2 in turn.
    private static void NextCoinOutput()
    {
        if (LevelManager.TryGetInstance(out var level))
        {
            level.coinOutputId = level.coinOutputId == 1 ? 2 : 1;
        }
    }

    // The three permanent boosters in turn, through the shop's own delivery.
    private void DeliverPermanentBuff()
    {
        ShopManager.Instance.BuyEternalBuff(_nextBuff);
        _nextBuff = (_nextBuff % 3) + 1;
    }

    // The gift packs in turn; the chest of each opens above the game, so the window steps aside.
    private void DeliverGiftPack()
    {
        var shop = ShopManager.Instance;
        if (shop.giftPackDataList.Count == 0)
        {
            return;
        }

        int pack = _nextPack;
        _nextPack = (_nextPack + 1) % shop.giftPackDataList.Count;
        CloseFor(() => shop.BuyGiftPack(pack));
    }

    // The review question asks once per save; the check asks again.
    private static void RequestReview()
    {
        PlayerPrefsManager.Store.DeleteKey(RateManager.AskedKey);
        RateManager.Instance.RequestReview();
    }

    // A plain vibration, then the success and warning patterns (the gamepad rumbles them where there is one).
    private static void PlayHaptics()
    {
        var haptics = AudioManager.Instance.Haptics;
        haptics.Vibrate();
        haptics.PlaySuccess();
        haptics.PlayWarning();
    }

    // The first press arms the reset for a few seconds; the second deletes every stored key and reloads the
    // game, with the closing scene kept from writing its records back.
    private void ResetAll()
    {
        if (_timer > _resetArmedUntil)
        {
            _resetArmedUntil = _timer + ResetConfirmSeconds;
            return;
        }

        _resetArmedUntil = -1f;
        if (!LevelManager.TryGetInstance(out var level))
        {
            return;
        }

        GameObject.SetActive(false);
        level.HoldSaves(true);
        PlayerPrefsManager.DeleteAll();
        PlayerPrefsManager.Flush();
        level.ReloadGameScene();
    }

    // What opens its own window shows with the developer window out of its way.
    private void CloseFor(Action open)
    {
        GameObject.SetActive(false);
        open();
    }

    private void PassLevel()
    {
        GameObject.SetActive(false);
        Debug?.PassLevel();
    }

    private void TogglePause()
    {
        if (!LevelManager.TryGetInstance(out var level))
        {
            return;
        }

        if (Engine.Clock.TimeScale > 0f)
        {
            level.PauseGame(false);
        }
        else
        {
            level.ResumeGame();
        }
    }

    private void ToggleTruckCollider()
    {
        var body = Player()?.GetComponent<Collider>();
        if (body != null)
        {
            body.Enabled = !body.Enabled;
        }
    }

    private void Toggle(Action<DebugManager> flip)
    {
        if (Debug is { } debug)
        {
            flip(debug);
        }
    }

    private void SetFrameRate(int rate, int marker)
    {
        GraphicsHelper.Instance.SetFrameRate(rate);
        MarkRate(marker);
        MarkedFrameRate = rate;
    }

    private void MarkRate(int marker)
    {
        for (int i = 0; i < _rateMarkers.Count; i++)
        {
            _rateMarkers[i].Color = i == marker ? Marked : Color.White;
        }
    }

    // One line that says what the switches are now, so a tester sees the effect of each press.
    private void Refresh()
    {
        if (stateText == null)
        {
            return;
        }

        var d = Debug;
        var g = GraphicsHelper.TryGetInstance(out var graphics) ? graphics : null;
        bool collider = Player()?.GetComponent<Collider>()?.Enabled ?? true;
        if (_timer <= _resetArmedUntil)
        {
            stateText.Value = "Press RESET ALL again to delete the whole save and restart";
            return;
        }

        int coinOutput = LevelManager.TryGetInstance(out var level) ? level.coinOutputId : 0;
        stateText.Value = string.Format(
            CultureInfo.InvariantCulture,
            "quality {0} · clouds {1} · one hit {2} · skip ads {3} · collider {4} · speed x{5:0} · damage x{6:0} · coin output {7} · {8}",
            g?.Current.Name ?? "?",
            g is { CloudsHigh: true } ? "high" : "low",
            On(d?.oneChopMan),
            On(d?.skipRewardAd),
            On(collider),
            d?.extraMoveSpeed ?? 1f,
            d?.extraAttackDamage ?? 1f,
            coinOutput,
            Engine.Clock.TimeScale > 0f ? "running" : "paused");
    }

    private static string On(bool? value) => value == true ? "on" : "off";
}
