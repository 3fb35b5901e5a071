using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Services;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Workers.Boxes;
using Timberhaul.Game.Workers.Wheel;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// The wheel game of a gem mine or a cash box: a needle swings over a half-dial of multiplier sectors. TAKE
/// pays the level's plain game reward; STOP stops the needle and pays the reward times the sector under it
/// for a rewarded ad (or an ad coupon, or at once for players who removed ads). The box then breaks and its
/// map remembers it. One popup serves every game: it is built with the HUD and switched on and off.
/// </summary>
public sealed class PopupNeedle : Component
{
    private const float RewardAnimSeconds = 1.2f;
    private const float LabelGrowSeconds = 0.5f;
    private const float HideSeconds = 0.3f;

    // A rewarded ad that went away without its reward: after these frames the needle swings again.
    private const int AdGoneFrames = 3;

    /// <summary>Ascending sector limits along the dial, degrees (the last is the dial's end).</summary>
    public List<float> angleList = new() { 30f, 60f, 120f, 150f, 180f };

    /// <summary>The multiplier of each sector.</summary>
    public List<int> multipleList = new() { 2, 3, 5, 3, 2 };

    public List<Image> selectImageList = new();
    public List<Text> selectTextList = new();
    public GameObject? needleObj;
    public RectTransform? needleImage;
    public GameObject? adLodingObj;
    public Text? titleText;
    public Text? doubleText;
    public Text? freeText;
    public Text? vipText;
    public List<GameObject> gemIcons = new();
    public List<GameObject> cashIcons = new();
    public Button? freeBtn;
    public Button? doubleBtn;
    public Button? vipBtn;
    public ClipPlayer? clip;
    public string showAnimName = PopupKit.ShowClip;
    public string hideAnimName = PopupKit.HideClip;

    /// <summary>Degrees per second of the needle's swing.</summary>
    public float needleSpeed = 200f;

    private RewardType rewardType = RewardType.None;
    private ItemType itemId = ItemType.None;
    private int instanceId = -1;
    private int selectIndex = -1;
    private float timer;
    private int multiple = 1;
    private bool isStartAni;
    private bool isNeedleRunning;
    private bool isRotateRight = true;
    private bool isClosing;
    private bool isButtonBusy;
    private ItemBox? box;
    private World.Trees.MapManager? _map;
    private NeedleDial? _dial;
    private float _angle = NeedleDial.LeftEnd;
    private int _reward;
    private string[] _sectorTexts = Array.Empty<string>();
    private string _freeLabel = string.Empty;
    private (int Reward, string[] Sectors, string Plain) _gemTexts = (-1, Array.Empty<string>(), string.Empty);
    private (int Reward, string[] Sectors, string Plain) _cashTexts = (-1, Array.Empty<string>(), string.Empty);
    private bool _waitingForAd;
    private int _adGoneFrames;
    private bool _paid;
    private float _hideTimer;
    private AdEventHandlers? _adEvents;
    private Action<FlySplitItemWidget>? _onAbandoned;

    /// <summary>The wheel is up and not closing.</summary>
    public bool IsOpen => GameObject.ActiveSelf && !isClosing;

    public bool IsClosing => isClosing;

    public bool IsNeedleRunning => isNeedleRunning;

    /// <summary>The reward animation (the chosen multiplier growing) runs.</summary>
    public bool IsRewarding => isStartAni;

    /// <summary>The stopped needle waits for its rewarded ad.</summary>
    public bool IsWaitingForAd => _waitingForAd;

    /// <summary>The needle's turn about Z, degrees in 0 … 360.</summary>
    public float NeedleAngle => _angle;

    /// <summary>The sector under the needle and its multiplier.</summary>
    public int SelectedSector => selectIndex;

    public int Multiple => multiple;

    public RewardType OfferRewardType => rewardType;

    /// <summary>The plain (×1) reward of this game.</summary>
    public int PlainReward => _reward;

    /// <summary>The box being played, when the map has it.</summary>
    public ItemBox? Box => box;

    /// <summary>Builds the wheel, switched off; <see cref="Init"/> opens it.</summary>
    public static PopupNeedle Create(Transform parent)
    {
        var root = UiWidgets.AddLayer(parent, nameof(PopupNeedle));
        var popup = root.GameObject.AddComponent<PopupNeedle>();
        var size = new Vector2(540f, 420f);

        // Docked right of centre, so the box and the truck stay in view on the left.
        var offset = new Vector2(290f, 0f);
        var (mask, window, band) = UiWidgets.AddModalWindow(root, size, 64f);
        mask.Color = new Color(10, 20, 35, 60);
        window.Rect().AnchoredPosition = offset;
        root.GameObject.GetComponent<FitToCanvas>()!.content = size + new Vector2(2f * offset.X, 0f);
        popup.titleText = UiWidgets.AddText(band.Transform, "Title", "GEM MINE", 34f, HudTemplates.BannerGold);
        popup.titleText.Rect().Stretch();

        var dial = UiWidgets.AddRect(window.Transform, "Dial");
        const float radius = 170f;
        dial.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 262f), new Vector2(2f * radius, 2f * radius));
        var rim = UiWidgets.AddIcon(dial.Transform, "Rim", IconNames.Circle);
        rim.Color = HudTemplates.Navy;
        rim.FillMethod = FillMethod.Radial360;
        rim.FillAmount = 0.5f;
        rim.Rect().Centered(Vector2.Zero, new Vector2((2f * radius) + 20f, (2f * radius) + 20f));
        rim.Transform.LocalRotation = ZTurn(90f);
        popup.BuildSectors(dial.Transform, radius);

        var needle = UiWidgets.AddRect(dial.Transform, "Needle");
        needle.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(18f, radius - 8f));
        var needleFace = needle.GameObject.AddComponent<Image>();
        needleFace.Color = Color.FromHex("#E84A3C");
        needleFace.CornerRadius = 8f;
        var tip = UiWidgets.AddIcon(needle.Transform, "Tip", IconNames.Circle);
        tip.Color = Color.White;
        tip.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(12f, 12f));
        popup.needleObj = needle.GameObject;
        popup.needleImage = needle;
        var hub = UiWidgets.AddIcon(dial.Transform, "Hub", IconNames.Circle);
        hub.Color = HudTemplates.Navy;
        hub.Rect().Centered(Vector2.Zero, new Vector2(64f, 64f));
        var hubFace = UiWidgets.AddIcon(hub.Transform, "Face", IconNames.Circle);
        hubFace.Color = HudTemplates.BannerGold;
        hubFace.Rect().Centered(Vector2.Zero, new Vector2(38f, 38f));

        // TAKE pays the plain reward (Escape, gamepad B); STOP stops the needle for the multiplied one (Space, gamepad A).
        var buttons = new Vector2(0f, 118f);
        popup.freeBtn = PopupKit.AddButton(window.Transform, "FreeButton", IconNames.ButtonGreen, "TAKE", buttons + new Vector2(-130f, 0f), KeyCode.Escape, 236f);
        popup.freeBtn.GamepadShortcut = GamepadButton.East;
        popup.freeText = AddAmount(popup.freeBtn.Transform, popup.gemIcons, popup.cashIcons);
        popup.doubleBtn = PopupKit.AddButton(window.Transform, "DoubleButton", IconNames.ButtonBlue, "STOP", buttons + new Vector2(130f, 0f), KeyCode.Space, 236f);
        popup.doubleBtn.GamepadShortcut = GamepadButton.South;
        popup.doubleText = AddAmount(popup.doubleBtn.Transform, popup.gemIcons, popup.cashIcons);
        UiWidgets.AddIcon(popup.doubleBtn.Transform, "Badge", IconNames.Video).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(34f, 34f));
        var loading = UiWidgets.AddIcon(popup.doubleBtn.Transform, "Loading", IconNames.Clock);
        loading.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-8f, 8f), new Vector2(30f, 30f));
        popup.adLodingObj = loading.GameObject;
        popup.vipBtn = PopupKit.AddButton(window.Transform, "VipButton", IconNames.Button, "STOP", buttons + new Vector2(130f, 0f), KeyCode.Space, 236f);
        popup.vipBtn.GamepadShortcut = GamepadButton.South;
        popup.vipText = AddAmount(popup.vipBtn.Transform, popup.gemIcons, popup.cashIcons);
        foreach (var button in new[] { popup.freeBtn, popup.doubleBtn, popup.vipBtn })
        {
            // The button's own label moves up to make room for the amount under it.
            var label = button.GetComponentInChildren<Text>()!;
            label.FontSize = 24f;
            label.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(-70f, 0f));
        }

        var hint = UiWidgets.AddText(window.Transform, "KeyHint", "SPACE STOPS THE NEEDLE   ESC TAKES THE PLAIN REWARD", 16f, Color.FromHex("#6B5B4A"));
        hint.OutlineColor = Color.Clear;
        hint.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(520f, 22f));

        popup.clip = PopupKit.AddPopClips(window.GameObject);
        popup.freeBtn.AddListener(popup.OnButtonFree);
        popup.doubleBtn.AddListener(popup.OnButtonNeedle);
        popup.vipBtn.AddListener(popup.OnButtonVIP);
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>Opens the wheel for the game box <paramref name="boxId"/> of the item's kind.</summary>
    public void Init(ItemData itemData, RewardType type, int boxId)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        rewardType = type;
        itemId = itemData.type;
        instanceId = boxId;
        isClosing = false;
        isStartAni = false;
        isButtonBusy = false;
        _waitingForAd = false;
        _paid = false;
        timer = 0f;
        selectIndex = -1;
        isRotateRight = true;
        _angle = NeedleDial.LeftEnd;
        _dial ??= new NeedleDial(angleList, multipleList);

        var level = LevelManager.TryGetInstance(out var live) ? live : null;
        _map = level?.mapManager;
        box = _map?.GetGameItemBox(itemId, instanceId) as ItemBox;
        box?.ZoomInCamera();
        bool gems = rewardType == RewardType.DoubleGemGame;
        _reward = level == null ? 0 : gems ? level.GetGameGem() : level.GetGameMerge();
        SetUpTexts(gems);
        bool vip = PlayerPrefsManager.IsRemovedAd;
        freeBtn?.GameObject.SetActive(true);
        doubleBtn?.GameObject.SetActive(!vip && Services.Ads.AdOffers.Shown);
        vipBtn?.GameObject.SetActive(vip);

        GameObject.SetActive(true);
        clip?.Play(showAnimName);
        isNeedleRunning = true;
        ApplyNeedle();
        UpdateSector(playTick: false);
        UpdateAdLoding(false);
    }

    /// <summary>TAKE: the plain reward now.</summary>
    public void OnButtonFree()
    {
        if (isClosing || isStartAni || _paid)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
        isNeedleRunning = false;
        _waitingForAd = false;
        RewardPlayer(1);
        GAManager.EventDesign(rewardType == RewardType.DoubleGemGame ? "DoubleGemGame" : "DoubleCashGame");
        Close(true);
    }

    /// <summary>STOP: the needle stops, and the sector under it pays after a rewarded ad (or a coupon).</summary>
    public void OnButtonNeedle()
    {
        if (isButtonBusy || isStartAni || isClosing)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
        isButtonBusy = true;
        isNeedleRunning = false;
        if (!AdReward.CanSkipAd)
        {
            if (AdReward.Request(rewardType))
            {
                _waitingForAd = true;
                _adGoneFrames = 0;
            }
            else
            {
                // No ad to watch: the needle swings on and the player can try again or take the plain reward.
                isButtonBusy = false;
                isNeedleRunning = true;
            }

            return;
        }

        if (ADManager.TryGetInstance(out var ads))
        {
            ads.RewardType = rewardType;
        }

        StartRewardAnim();
        AdReward.SpendSkip();
    }

    /// <summary>STOP for players who removed ads: the multiplied reward at once.</summary>
    public void OnButtonVIP()
    {
        if (isButtonBusy || isStartAni || isClosing)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
        isButtonBusy = true;
        isNeedleRunning = false;
        if (ADManager.TryGetInstance(out var ads))
        {
            ads.RewardType = rewardType;
        }

        StartRewardAnim();
    }

    /// <summary>A rewarded ad ended with its reward: the stopped sector pays.</summary>
    public void OnAdRewarded(RewardType reward)
    {
        if (!_waitingForAd || isClosing || reward != rewardType)
        {
            return;
        }

        StartRewardAnim();
    }

    public void UpdateAdLoding(bool isReady)
    {
        _ = isReady;
        adLodingObj?.SetActive(AdReward.ShowLoadingSign);
    }

    /// <summary>Pays the reward at <paramref name="m"/> (once): it flies to its counter, the map marks the box played and the box breaks.</summary>
    public void RewardPlayer(int m) => Pay(m, fly: true);

    /// <summary>Closes once; a wheel closed without a reward gives the ad manager its interstitial chance.</summary>
    public void Close(bool isRewarded)
    {
        if (isClosing || !GameObject.ActiveSelf)
        {
            return;
        }

        isClosing = true;
        isNeedleRunning = false;
        _waitingForAd = false;
        _hideTimer = HideSeconds;
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.OnPopupClosed(null);
        }

        clip?.Play(hideAnimName);
        if (!isRewarded)
        {
            box?.ZoomOutCamera();
            if (ADManager.TryGetInstance(out var ads))
            {
                ads.OnNotViewAd(false);
            }
        }
    }

    protected override void OnEnable()
    {
        (_adEvents ??= new AdEventHandlers(OnAdRewarded, UpdateAdLoding)).Subscribe();
    }

    protected override void OnDisable()
    {
        _adEvents?.Unsubscribe();

        // The scene goes (a level change) while an earned reward still grows: it is paid now, without its flight.
        if (isStartAni && !_paid)
        {
            isStartAni = false;
            Pay(multiple, fly: false);
        }
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (isClosing)
        {
            _hideTimer -= Engine.Clock.UnscaledDeltaTime;
            if (_hideTimer <= 0f)
            {
                GameObject.SetActive(false);
            }

            return;
        }

        if (isNeedleRunning && _dial != null)
        {
            _angle = NeedleDial.Swing(_angle, needleSpeed * dt, ref isRotateRight);
            ApplyNeedle();
            UpdateSector(playTick: true);
        }

        if (_waitingForAd)
        {
            WatchAd();
        }

        if (isStartAni)
        {
            StepRewardAnim(dt);
        }

        adLodingObj?.SetActive(AdReward.ShowLoadingSign);
    }

    private static Quaternion ZTurn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    private static Text AddAmount(Transform button, List<GameObject> gemIcons, List<GameObject> cashIcons)
    {
        var amount = UiWidgets.AddText(button, "Amount", "0", 26f, Color.White);
        amount.AutoShrink = true;
        amount.Rect().Set(new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-10f, -4f), new Vector2(-110f, 0f));
        var gem = UiWidgets.AddIcon(button, "GemIcon", IconNames.Gem);
        gem.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(40f, 40f));
        gemIcons.Add(gem.GameObject);
        var cash = UiWidgets.AddIcon(button, "CashIcon", IconNames.Cash);
        cash.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(40f, 40f));
        cashIcons.Add(cash.GameObject);
        return amount;
    }

    private static void Credit(ItemType kind, int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        if (kind == ItemType.GemPack)
        {
            PlayerPrefsManager.ChangeGemValueBy(amount);
        }
        else
        {
            PlayerPrefsManager.ChangeMergeCoinBy(amount);
        }
    }

    // One wedge per sector over the upper half (clockwise from the left end), its bright copy as the
    // highlight, and its multiplier half-way out.
    private void BuildSectors(Transform dial, float radius)
    {
        var dim = new[] { Color.FromHex("#3D7BD9"), Color.FromHex("#48C774"), Color.FromHex("#F2B632"), Color.FromHex("#48C774"), Color.FromHex("#3D7BD9") };
        for (int i = 0; i < angleList.Count; i++)
        {
            float start = i == 0 ? 0f : angleList[i - 1];
            float end = angleList[i];
            var wedge = UiWidgets.AddIcon(dial, "Sector" + i.ToString(CultureInfo.InvariantCulture), IconNames.Circle);
            wedge.Color = dim[i % dim.Length];
            wedge.FillMethod = FillMethod.Radial360;
            wedge.FillAmount = (end - start) / 360f;
            wedge.Rect().Centered(Vector2.Zero, new Vector2(2f * radius, 2f * radius));

            // The fill sweeps clockwise from the top; turned back by the sector's start past the left end.
            wedge.Transform.LocalRotation = ZTurn(90f - start);
            var glow = UiWidgets.AddIcon(dial, "Select" + i.ToString(CultureInfo.InvariantCulture), IconNames.Circle);
            glow.Color = Color.FromHex("#FFF3B0");
            glow.FillMethod = FillMethod.Radial360;
            glow.FillAmount = wedge.FillAmount;
            glow.Rect().Centered(Vector2.Zero, new Vector2(2f * radius, 2f * radius));
            glow.Transform.LocalRotation = wedge.Transform.LocalRotation;
            glow.GameObject.SetActive(false);
            selectImageList.Add(glow);
        }

        for (int i = 0; i < angleList.Count; i++)
        {
            float start = i == 0 ? 0f : angleList[i - 1];
            float mid = (start + angleList[i]) * 0.5f * MathUtil.Deg2Rad;
            var at = new Vector2(-MathF.Cos(mid), -MathF.Sin(mid)) * radius * 0.68f;
            int m = i < multipleList.Count ? multipleList[i] : 1;
            var label = UiWidgets.AddText(dial, "Label" + i.ToString(CultureInfo.InvariantCulture), "x" + m.ToString(CultureInfo.InvariantCulture), 34f, Color.White);
            label.OutlineColor = HudTemplates.Navy;
            label.Rect().Centered(at, new Vector2(80f, 44f));
            selectTextList.Add(label);
        }
    }

    private void SetUpTexts(bool gems)
    {
        if (titleText != null)
        {
            titleText.Value = gems ? "GEM MINE" : "CASH BOX";
        }

        foreach (var icon in gemIcons)
        {
            icon.SetActive(gems);
        }

        foreach (var icon in cashIcons)
        {
            icon.SetActive(!gems);
        }

        // Every amount the wheel can show is made here (again only for another reward), so a swinging needle
        // formats nothing and the next game on the island neither.
        var kept = gems ? _gemTexts : _cashTexts;
        if (kept.Sectors.Length != multipleList.Count || kept.Reward != _reward)
        {
            var sectors = new string[multipleList.Count];
            for (int i = 0; i < multipleList.Count; i++)
            {
                sectors[i] = (_reward * multipleList[i]).ToString(CultureInfo.InvariantCulture);
            }

            kept = (_reward, sectors, _reward.ToString(CultureInfo.InvariantCulture));
            if (gems)
            {
                _gemTexts = kept;
            }
            else
            {
                _cashTexts = kept;
            }
        }

        _sectorTexts = kept.Sectors;
        _freeLabel = kept.Plain;

        if (freeText != null)
        {
            freeText.Value = _freeLabel;
        }

        for (int i = 0; i < selectTextList.Count; i++)
        {
            selectTextList[i].Transform.LocalScale = Vector3.One;
        }
    }

    private void ApplyNeedle()
    {
        if (needleImage != null)
        {
            needleImage.Transform.LocalRotation = ZTurn(_angle);
        }
    }

    private void UpdateSector(bool playTick)
    {
        if (_dial == null)
        {
            return;
        }

        int index = _dial.SectorAt(_angle);
        if (index == selectIndex)
        {
            return;
        }

        selectIndex = index;
        multiple = _dial.MultipleOf(index);
        for (int i = 0; i < selectImageList.Count; i++)
        {
            selectImageList[i].GameObject.SetActive(i == index);
        }

        string amount = index < _sectorTexts.Length ? _sectorTexts[index] : _freeLabel;
        if (doubleText != null)
        {
            doubleText.Value = amount;
        }

        if (vipText != null)
        {
            vipText.Value = amount;
        }

        if (playTick && AudioManager.TryGetInstance(out var audio) && audio.IsConfigured(AudioType.ClickNoBtn))
        {
            audio.PlayUI(AudioType.ClickNoBtn);
        }
    }

    private void StartRewardAnim()
    {
        _waitingForAd = false;
        isStartAni = true;
        timer = 0f;
    }

    private void StepRewardAnim(float dt)
    {
        timer += dt;
        if (timer < LabelGrowSeconds && selectIndex >= 0 && selectIndex < selectTextList.Count)
        {
            float scale = 1f + (1.5f * timer);
            selectTextList[selectIndex].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        if (timer <= RewardAnimSeconds)
        {
            return;
        }

        isStartAni = false;
        if (ADManager.TryGetInstance(out var ads))
        {
            ads.RewardType = RewardType.None;
        }

        RewardPlayer(multiple);
        Close(true);
    }

    // An ad that closed early or failed to show never rewards: give the needle back after a few frames.
    private void WatchAd()
    {
        bool showing = ADManager.TryGetInstance(out var ads) && ads.presenter is { IsShowing: true };
        _adGoneFrames = showing ? 0 : _adGoneFrames + 1;
        if (_adGoneFrames > AdGoneFrames)
        {
            _waitingForAd = false;
            isButtonBusy = false;
            isNeedleRunning = true;
        }
    }

    private void Pay(int m, bool fly)
    {
        if (_paid)
        {
            return;
        }

        _paid = true;
        int amount = _reward * m;

        // The map of the box, taken when the wheel opened: a level change meanwhile does not move the mark.
        var map = _map;
        switch (itemId)
        {
            case ItemType.MergeCoinPack:
                FlyOrCredit(amount, fly, gems: false);
                map?.OnCashGamePlayed(instanceId);
                GAManager.EventResource(1, "Cash", amount, "CashGame", "0");
                break;
            case ItemType.GemPack:
                FlyOrCredit(amount, fly, gems: true);
                map?.OnGemGamePlayed(instanceId);
                GAManager.EventResource(1, "Gem", amount, "GemGame", "0");
                break;
            default:
                Log.Error("Error Type");
                break;
        }

        if (box != null && IsAlive(box))
        {
            box.OnGamePlayed(m);
        }
    }

    private void FlyOrCredit(int amount, bool fly, bool gems)
    {
        FlySplitItemWidget? burst = null;
        if (fly && UIManager.TryGetInstance(out var ui) && needleImage != null)
        {
            var from = ui.CanvasPositionOf(needleImage);
            int pieces = Math.Clamp(amount, 1, 20);
            burst = gems ? ui.ShowFlySplitGemV2(pieces, amount, from) : ui.ShowFlySplitCashV2(pieces, amount, from);
        }

        if (burst == null)
        {
            Credit(gems ? ItemType.GemPack : ItemType.MergeCoinPack, amount);
            return;
        }

        // A flight cut short (the scene went) still pays.
        _onAbandoned ??= OnBurstAbandoned;
        burst.Abandoned += _onAbandoned;
    }

    private void OnBurstAbandoned(FlySplitItemWidget burst) =>
        Credit(burst.type == DropItemType.Gem ? ItemType.GemPack : ItemType.MergeCoinPack, (int)burst.Value);
}
