using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.Services;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// The offer of a pickup the truck stands at: a booster or an item, free on the first island (and for the
/// bomb), otherwise for a rewarded ad or an ad coupon. While another booster runs, the button turns into a
/// "RECHARGE" offer with the seconds left. Each popup has its own number, so an ad it asked for grants only
/// it. Closed without the reward (exit, or the truck drove away) it gives the ad manager its interstitial
/// chance. A closed popup goes back to the panel manager once its hide animation has played and is opened
/// again from there for the next offer.
/// </summary>
public sealed class ItemPopup : Component
{
    private static readonly string[] SecondTexts = Enumerable.Range(0, 100).Select(i => "(" + i.ToString(CultureInfo.InvariantCulture) + ")").ToArray();
    private static readonly ConditionalWeakTable<ItemDescData, StrongBox<(string Source, float? Seconds, string Text)>> s_descTexts = new();
    private static int s_nextPopupId;

    public Text? titleText;
    public Text? descText;
    public Text? doubleText;
    public Text? buffTimerText1;
    public Text? buffTimerText2;
    public Image? iconImage;
    public Button? doubleButton;
    public Button? freeButton;
    public Button? buffChargeButton1;
    public Button? buffChargeButton2;
    public Button? exitButton;
    public GameObject? adLodingObj1;
    public GameObject? adLodingObj2;
    public List<GameObject> adBannerList = new();
    public ClipPlayer? clip;
    public string showAnimName = PopupKit.ShowClip;
    public string hideAnimName = PopupKit.HideClip;
    public int popupId;

    /// <summary>The pickup that opened this popup, when it was one.</summary>
    public BuffPickup? buffPickup;
    public ItemPickup? itemPickup;

    /// <summary>The transport station this popup offers to unlock, when it is one.</summary>
    public Workers.TransportController? transport;

    private RewardType rewardType = RewardType.None;
    private int itemId = -1;
    private int itemInstaneId = -1;
    private const float HideSeconds = 0.3f;

    private bool isClosing;
    private float _putAwayAt;
    private bool isFree;
    private bool isButtonBusy;
    private ItemData? itemData;
    private BuffItemData? buffData;
    private AdEventHandlers? _adEvents;

    public bool IsClosing => isClosing;

    public bool IsFree => isFree;

    public RewardType OfferRewardType => rewardType;

    public BuffItemData? BuffData => buffData;

    /// <summary>The offer of a game box: its free button opens the wheel.</summary>
    public bool IsGameOffer => rewardType is RewardType.DoubleGemGame or RewardType.DoubleCashGame;

    /// <summary>Builds the popup's template.</summary>
    public static ItemPopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(ItemPopup));
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(520f, 330f));
        var popup = root.GameObject.AddComponent<ItemPopup>();
        var window = UiWidgets.AddPanel(root.Transform, "Window", Color.FromHex("#FFF8EC"), 28f, dropShadow: true);
        window.Rect().Stretch();
        window.RaycastTarget = true;
        var band = UiWidgets.AddPanel(window.Transform, "Band", HudTemplates.Navy, 28f);
        band.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 72f));
        popup.titleText = UiWidgets.AddText(band.Transform, "Title", string.Empty, 34f, HudTemplates.BannerGold);
        popup.titleText.Rect().Stretch();

        var badge = UiWidgets.AddIcon(window.Transform, "IconBack", IconNames.Circle);
        badge.Color = HudTemplates.Navy;
        badge.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28f, 92f), new Vector2(110f, 110f));
        popup.iconImage = UiWidgets.AddIcon(badge.Transform, "Icon", IconNames.Bolt);
        popup.iconImage.Rect().Centered(Vector2.Zero, new Vector2(76f, 76f));
        popup.descText = UiWidgets.AddText(window.Transform, "Desc", string.Empty, 26f, Color.FromHex("#4A3B2C"), TextAlignment.Left);
        popup.descText.OutlineColor = Color.Clear;
        popup.descText.Wrap = true;
        popup.descText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(156f, 92f), new Vector2(340f, 110f));

        var offer = new Vector2(0f, 112f);
        popup.freeButton = PopupKit.AddButton(window.Transform, "FreeButton", IconNames.ButtonGreen, "FREE", offer, KeyCode.Enter, 260f);
        popup.doubleButton = PopupKit.AddButton(window.Transform, "DoubleButton", IconNames.ButtonBlue, "WATCH AD", offer, KeyCode.Enter, 260f);
        popup.doubleText = popup.doubleButton.GetComponentInChildren<Text>();
        AddBadge(popup.doubleButton.Transform, IconNames.Video);
        popup.adLodingObj1 = AddLoading(popup.doubleButton.Transform);
        popup.buffChargeButton1 = PopupKit.AddButton(window.Transform, "ChargeButton1", IconNames.ButtonGreen, "RECHARGE", offer, KeyCode.Enter, 260f);
        popup.buffTimerText1 = AddTimer(popup.buffChargeButton1.Transform);
        popup.buffChargeButton2 = PopupKit.AddButton(window.Transform, "ChargeButton2", IconNames.ButtonBlue, "RECHARGE", offer, KeyCode.Enter, 260f);
        popup.buffTimerText2 = AddTimer(popup.buffChargeButton2.Transform);
        AddBadge(popup.buffChargeButton2.Transform, IconNames.Video);
        popup.adLodingObj2 = AddLoading(popup.buffChargeButton2.Transform);
        popup.exitButton = PopupKit.AddCloseButton(window.Transform);

        // Banners under the window: ad coupons skip ads; the three boosters can be bought for good.
        foreach (var text in new[] { "AD COUPONS SKIP THE AD", "BUY WIDE CUT FOR GOOD IN THE SHOP", "BUY ENDLESS LOAD FOR GOOD IN THE SHOP", "BUY MAGNET FOR GOOD IN THE SHOP" })
        {
            var banner = UiWidgets.AddPanel(root.Transform, "Banner", HudTemplates.Navy.WithAlpha(0.85f), 14f);
            banner.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, popup.adBannerList.Count == 0 ? 10f : 50f), new Vector2(460f, 34f));
            UiWidgets.AddText(banner.Transform, "Text", text, 20f, Color.White).Rect().Stretch();
            banner.GameObject.SetActive(false);
            popup.adBannerList.Add(banner.GameObject);
        }

        popup.clip = PopupKit.AddPopClips(root.GameObject);
        popup.freeButton.AddListener(popup.OnButtonFree);
        popup.buffChargeButton1.AddListener(popup.OnButtonFree);
        popup.doubleButton.AddListener(popup.OnButtonDouble);
        popup.buffChargeButton2.AddListener(popup.OnButtonDouble);
        popup.exitButton.AddListener(popup.OnButtonExit);
        return popup;
    }

    /// <summary>An item pickup's offer: for an ad.</summary>
    public void Init(ItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        itemData = item;
        SetTexts(item.descData, null);
        rewardType = RewardType.Item;
        itemId = (int)item.type;

        // The gems a broken gem box leaves are the player's to take; other items cost an ad.
        isFree = item.type == ItemType.GemPack;
        ShowButtons();
    }

    /// <summary>A booster pickup's offer: free on the first island and for the bomb, otherwise for an ad.</summary>
    public void Init(BuffItemData buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        buffData = buff;
        SetTexts(buff.descData, buff.lastTime);
        rewardType = RewardType.Buff;
        itemId = (int)buff.type;
        isFree = PlayerPrefsManager.CurrentLevel == 0 || buff.type == BuffType.Bomb;
        ShowButtons();
    }

    /// <summary>
    /// A transport station's unlock offer: free on the first two islands or with ads removed, otherwise for
    /// an ad coupon or a rewarded ad.
    /// </summary>
    public void Init(Workers.TransportController station)
    {
        ArgumentNullException.ThrowIfNull(station);
        transport = station;
        SetTexts(station.descData, null);
        rewardType = RewardType.TransportUnlock;
        itemId = station.id;
        isFree = Workers.TransportController.IsUnlockFree;
        ShowButtons();
    }

    /// <summary>A game box's offer (<see cref="RewardType.DoubleGemGame"/> or <see cref="RewardType.DoubleCashGame"/>): its free button opens the wheel.</summary>
    public void Init(ItemData item, RewardType gameType, int boxId)
    {
        ArgumentNullException.ThrowIfNull(item);
        itemData = item;
        SetTexts(item.descData, null);
        rewardType = gameType;
        itemId = gameType == RewardType.DoubleGemGame ? (int)ItemType.GemPack : (int)ItemType.MergeCoinPack;
        itemInstaneId = boxId;
        isFree = true;
        ShowButtons();
        foreach (var banner in adBannerList)
        {
            banner.SetActive(false);
        }
    }

    /// <summary>The ad (or coupon) button.</summary>
    public void OnButtonDouble()
    {
        if (isClosing || isButtonBusy)
        {
            return;
        }

        isButtonBusy = true;
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (AdReward.CanSkipAd)
        {
            RewardPlayer();
            Close(true);
            AdReward.SpendSkip();
        }
        else
        {
            AdReward.Request(rewardType, popupId, itemId);
        }

        isButtonBusy = false;
    }

    public void OnButtonFree()
    {
        if (isClosing)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
        if (IsGameOffer && itemData != null)
        {
            // The plain offer of a game box is its wheel; the box marks itself played once the wheel pays.
            if (UIManager.TryGetInstance(out var ui))
            {
                ui.OpenItemPopupNeedle(itemData, rewardType, itemInstaneId);
            }

            Close(true);
            return;
        }

        RewardPlayer();
        Close(true);
    }

    /// <summary>The cross: the pickup is used up, and the offer declined.</summary>
    public void OnButtonExit()
    {
        if (isClosing)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        buffPickup?.HandleDeath();
        itemPickup?.HandleDeath();
        Close(false);
    }

    /// <summary>A rewarded ad ended: granted only when it was this popup's ad.</summary>
    public void OnAdRewarded(RewardType reward)
    {
        if (isClosing || !ADManager.TryGetInstance(out var ads) || reward != ads.RewardType || ads.ItemPopupId != popupId)
        {
            return;
        }

        ads.ItemPopupId = -1;
        RewardPlayer();
        ads.RewardType = RewardType.None;
        Close(true);
    }

    public void UpdateAdLoding(bool isReady)
    {
        _ = isReady;
        bool loading = AdReward.ShowLoadingSign;
        adLodingObj1?.SetActive(loading);
        adLodingObj2?.SetActive(loading);
    }

    public void RewardPlayer()
    {
        Log.Debug("OnAdRewarded");
        switch (rewardType)
        {
            case RewardType.Item when itemData is { type: ItemType.Chest_00 }:
                if (UIManager.TryGetInstance(out var ui))
                {
                    ui.OpenChestPanel(10000);
                }

                PlayerPrefsManager.DropChestCount += 1;
                break;
            case RewardType.Item when itemData is { type: ItemType.GemPack }:
                int gems = Math.Max(1, (int)itemData.value);
                if (!UIManager.TryGetInstance(out var hud) || hud.ShowFlySplitGemV2(Math.Clamp(gems, 1, 12), gems, hud.CanvasPositionOf(GetComponent<Runtime.UI.RectTransform>())) == null)
                {
                    PlayerPrefsManager.ChangeGemValueBy(gems);
                }

                break;
            case RewardType.TransportUnlock when transport != null && IsAlive(transport):
                transport.Unlock();
                break;
            case RewardType.Buff when buffData != null:
                if (LevelManager.TryGetInstance(out var level) && level.player != null)
                {
                    level.player.OnCollectBuffPickup(buffData);
                }

                string format = PlayerPrefsManager.CurrentLevel == 0 ? "A_Item_{0:0000}_RewardScene" : "Item_{0:0000}_RewardScene";
                GAManager.EventDesign(format, (int)buffData.type);
                break;
        }

        buffPickup?.HandleDeath();
        itemPickup?.HandleDeath();
    }

    /// <summary>Closes once: the panel manager counts it closed, it shrinks and goes; declined offers give the interstitial chance.</summary>
    public void Close(bool isRewarded)
    {
        if (isClosing)
        {
            return;
        }

        isClosing = true;
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.OnPopupClosed(buffData != null ? (ItemType)(int)buffData.type : itemData?.type);
        }

        clip?.Play(hideAnimName);
        _putAwayAt = Engine.Clock.Time + HideSeconds;
        if (!isRewarded && (buffData == null || buffData.type != BuffType.Bomb) && ADManager.TryGetInstance(out var ads))
        {
            ads.OnNotViewAd(false);
        }
    }

    /// <summary>Opened again from the put-away popups: a new number and no offer until its Init.</summary>
    public void Reopen()
    {
        NewPopupId();
        rewardType = RewardType.None;
        itemId = -1;
        isClosing = false;
        isFree = false;
        isButtonBusy = false;
        itemData = null;
        buffData = null;
        buffPickup = null;
        itemPickup = null;
        transport = null;
        Start();
    }

    protected override void Awake() => NewPopupId();

    protected override void Start()
    {
        clip?.Play(showAnimName);
        UpdateAdLoding(false);
    }

    protected override void OnDestroy()
    {
        if (!isClosing)
        {
            NotePickupEvent();
        }
    }

    private static void NotePickupEvent()
    {
        if (ItemManager.TryGetInstance(out var items))
        {
            items.NotePickupEvent();
        }
    }

    private void NewPopupId()
    {
        s_nextPopupId++;
        popupId = s_nextPopupId;
    }

    // The hide animation has played: the popup leaves the screen and waits for the next offer.
    private void PutAway()
    {
        NotePickupEvent();
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.PutAwayItemPopup(this);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnEnable()
    {
        (_adEvents ??= new AdEventHandlers(OnAdRewarded, UpdateAdLoding)).Subscribe();
    }

    protected override void OnDisable()
    {
        _adEvents?.Unsubscribe();
    }

    protected override void Update()
    {
        if (isClosing)
        {
            if (Engine.Clock.Time >= _putAwayAt)
            {
                PutAway();
            }

            return;
        }

        if (buffData == null || buffData.type == BuffType.Bomb)
        {
            return;
        }

        float remain = LevelManager.TryGetInstance(out var level) && level.player != null ? level.player.GetBuffMinRemainTime() : -1f;
        bool charging = remain > 0f;
        var charge = isFree ? buffChargeButton1 : buffChargeButton2;
        var plain = isFree ? freeButton : doubleButton;
        charge?.GameObject.SetActive(charging);
        plain?.GameObject.SetActive(!charging && (isFree || Services.Ads.AdOffers.Shown));
        if (charging)
        {
            string text = SecondTexts[Math.Clamp((int)MathF.Round(remain), 0, SecondTexts.Length - 1)];
            SetText(buffTimerText1, text);
            SetText(buffTimerText2, text);
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null && !ReferenceEquals(label.Value, text))
        {
            label.Value = text;
        }
    }

    private static void AddBadge(Transform button, string icon) =>
        UiWidgets.AddIcon(button, "Badge", icon).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(36f, 36f));

    private static GameObject AddLoading(Transform button)
    {
        var loading = UiWidgets.AddIcon(button, "Loading", IconNames.Clock);
        loading.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-8f, 8f), new Vector2(30f, 30f));
        loading.GameObject.SetActive(false);
        return loading.GameObject;
    }

    private static Text AddTimer(Transform button)
    {
        var text = UiWidgets.AddText(button, "Timer", "(0)", 22f, Color.White);
        text.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(60f, 30f));
        return text;
    }

    private void SetTexts(ItemDescData desc, float? seconds)
    {
        if (titleText != null)
        {
            titleText.Value = desc.title;
        }

        if (descText != null)
        {
            descText.Value = DescText(desc, seconds);
        }

        if (doubleText != null && !string.IsNullOrEmpty(desc.btnText1))
        {
            doubleText.Value = desc.btnText1;
        }

        if (iconImage != null && !string.IsNullOrEmpty(desc.icon))
        {
            iconImage.Sprite = desc.icon;
        }
    }

    /// <summary>Makes an offer's description text ahead (at level load), so opening its popup formats nothing.</summary>
    public static void PrepareTexts(ItemDescData desc)
    {
        ArgumentNullException.ThrowIfNull(desc);
        _ = DescText(desc, null);
    }

    // The description with its line breaks and number filled in, made once per description and number.
    private static string DescText(ItemDescData desc, float? seconds)
    {
        var kept = s_descTexts.GetOrCreateValue(desc);
        if (kept.Value.Text != null && ReferenceEquals(kept.Value.Source, desc.desc1) && kept.Value.Seconds == seconds)
        {
            return kept.Value.Text;
        }

        string text = desc.desc1.Replace("<BR>", "\n", StringComparison.Ordinal);
        if (seconds is { } s)
        {
            text = text.Replace("<VALUE>", s.ToString("0", CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        kept.Value = (desc.desc1, seconds, text);
        return text;
    }

    private void ShowButtons()
    {
        buffChargeButton1?.GameObject.SetActive(false);
        buffChargeButton2?.GameObject.SetActive(false);
        freeButton?.GameObject.SetActive(isFree);
        doubleButton?.GameObject.SetActive(!isFree && Services.Ads.AdOffers.Shown);
        foreach (var banner in adBannerList)
        {
            banner.SetActive(false);
        }

        if (isFree || adBannerList.Count == 0)
        {
            return;
        }

        adBannerList[0].SetActive(true);
        int extra = buffData?.type switch
        {
            BuffType.AttackRange => 1,
            BuffType.InfinitePack => 2,
            BuffType.PickupRange => 3,
            _ => 0,
        };
        if (extra > 0 && extra < adBannerList.Count)
        {
            adBannerList[extra].SetActive(true);
        }
    }
}
