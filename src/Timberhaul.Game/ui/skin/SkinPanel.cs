using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Skins;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Skin;

/// <summary>
/// The skin panel at the skin building: a truck, a driver and a transport page, each a row of card buttons; a
/// card opens its upgrade page beside them, where the player unlocks it with a fragment, upgrades it with
/// fragments and cash, or equips it (a truck or driver changes on the truck at once). What is missing for a
/// step is offered in the resource make-up panel for gems. The showroom on the shop's roof shows the open
/// card, and each page moves the camera to its own view of it. Exit is held back for a second after opening.
/// </summary>
public sealed class SkinPanel : UIPanel
{
    public float exitLockSeconds = 1f;
    public float hideDelay = 0.3f;
    public Image? maskImage;
    public Button? exitBtn;
    public Button? truckTabBtn;
    public Button? manTabBtn;
    public Button? transportTabBtn;
    public Image? truckTabImage;
    public Image? manTabImage;
    public Image? transportTabImage;
    public GameObject? transportTabRedDot;

    /// <summary>Card buttons of the truck and the transport page.</summary>
    public List<(ItemType Card, Button Button, Text Label, GameObject EquipMark)> cardButtons = new();

    public GameObject? upgradePage;
    public Text? nameText;
    public Text? levelText;
    public Text? progressText;
    public Text? costText;
    public Text? propText;
    public Button? unlockBtn;
    public Button? upgradeBtn;
    public Button? equipBtn;
    public GameObject? equipMark;

    public SkinPageType currPageType;
    private ItemType _card;
    private bool isOpen;
    private bool enableExit;
    private bool _lackIsUnlock;

    public override PanelType Type => PanelType.Skin;

    public override bool IsOpen => isOpen && GameObject.ActiveSelf && !GameObject.IsDestroyPending;

    public bool IsExitEnabled => enableExit;

    /// <summary>The card on the upgrade page.</summary>
    public ItemType SelectedCard => _card;

    public void EnableExit() => enableExit = true;

    /// <summary>Shows a page with its first card open; unless it is the first page shown, the camera moves to the page's view.</summary>
    public void ChangePage(SkinPageType type, bool isFirst = false)
    {
        currPageType = type;
        if (!isFirst && SkinBuilding is { } building && (int)type < building.cameraPosList.Count)
        {
            BuildingLinks.BeginZoomSwitch(building.cameraPosList[(int)type]);
        }

        UpdateUI();
        var first = CardsOf(type).FirstOrDefault();
        OpenSubPage(first);
    }

    public void OnManTabBtn()
    {
        if (currPageType != SkinPageType.Man)
        {
            PopupKit.PlayClick(AudioType.ClickBtn);
            ChangePage(SkinPageType.Man);
        }
    }

    public void OnTruckTabBtn()
    {
        if (currPageType != SkinPageType.Truck)
        {
            PopupKit.PlayClick(AudioType.ClickBtn);
            ChangePage(SkinPageType.Truck);
        }
    }

    public void OnTransportTabBtn()
    {
        if (currPageType != SkinPageType.Transport)
        {
            PopupKit.PlayClick(AudioType.ClickBtn);
            ChangePage(SkinPageType.Transport);
        }
    }

    /// <summary>Shows the current page's cards with their level, lock and equip marks.</summary>
    public void UpdateUI()
    {
        if (truckTabImage != null)
        {
            truckTabImage.Grey = currPageType != SkinPageType.Truck;
        }

        if (manTabImage != null)
        {
            manTabImage.Grey = currPageType != SkinPageType.Man;
        }

        if (transportTabImage != null)
        {
            transportTabImage.Grey = currPageType != SkinPageType.Transport;
        }

        var type = (UpgradeType)(int)currPageType;
        foreach (var (card, button, label, mark) in cardButtons)
        {
            bool shown = UpgradeManager.Instance.GetUpgradeTypeById((int)card) == type;
            button.GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            int level = PlayerPrefsManager.GetSkinLevel((int)card);
            var data = SkinManager.Instance.GetSkinData(card);
            label.Value = (data?.name ?? card.ToString()) + "\n" + (level < 0 ? "LOCKED" : LevelLabel(card, level));
            button.GetComponent<Image>()!.Grey = level < 0 && ItemManager.Instance.GetItemAmount(card) <= 0;
            mark.SetActive(SkinManager.IsEquipped(type, (int)card));
        }
    }

    /// <summary>Opens a card's upgrade page.</summary>
    public void OpenSubPage(ItemType card)
    {
        _card = card;
        upgradePage?.SetActive(card != default);
        if (card != default)
        {
            Display?.Preview(card);
        }

        UpdateProgress();
    }

    public void OnCardBtn(ItemType card)
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        PlayerPrefsManager.SetSkinRedDot((int)card, false);
        OpenSubPage(card);
    }

    /// <summary>Unlocks the card with one fragment; without one, the make-up panel offers it for gems.</summary>
    public void OnUnlockBtn()
    {
        if (PlayerPrefsManager.GetSkinLevel((int)_card) >= 0)
        {
            return;
        }

        if (ItemManager.Instance.GetItemAmount(_card) <= 0)
        {
            OpenMakeUp(new[] { new ItemNumPack(_card, 1) }, unlock: true);
            return;
        }

        if (SkinManager.Instance.CheckUnlockSkin(_card))
        {
            PopupKit.PlayClick(AudioType.ClickBtn);
            Refresh();
        }
    }

    /// <summary>Raises the card a level with fragments and cash; what is short is offered in the make-up panel for gems.</summary>
    public void OnUpgradeBtn()
    {
        var upgrades = UpgradeManager.Instance;
        int id = (int)_card;
        var next = upgrades.GetNextLevelData(id);
        if (PlayerPrefsManager.GetSkinLevel(id) < 0 || next == null || upgrades.IsMaxLevel(id))
        {
            return;
        }

        int fragments = ItemManager.Instance.GetItemAmount(_card);
        int cash = PlayerPrefsManager.MergeCoin;
        if (fragments >= next.fragCost && cash >= next.cashCost)
        {
            ItemManager.Instance.ChangeItemAmount(_card, -next.fragCost);
            PlayerPrefsManager.ChangeMergeCoinBy(-next.cashCost);
            DoUpgrade();
            return;
        }

        OpenMakeUp(CardMakeUp.Missing(_card, next, fragments, cash), unlock: false);
    }

    /// <summary>
    /// The make-up panel took the gems for what was missing: of the fragments and cash held, at most what the
    /// step costs is taken (one fragment and no cash for an unlock), and the card goes up a level.
    /// </summary>
    public void DoLackUpgrade()
    {
        var upgrades = UpgradeManager.Instance;
        int id = (int)_card;
        var next = upgrades.GetNextLevelData(id);
        CardMakeUp.SpendHeld(_card, _lackIsUnlock ? 1 : next?.fragCost ?? 0, _lackIsUnlock ? 0 : next?.cashCost ?? 0);

        bool unlocked = PlayerPrefsManager.GetSkinLevel(id) < 0;
        DoUpgrade();
        if (unlocked)
        {
            EventDispatcher.instance.Dispatch(EventName.UNLOCK_CARD, _card);
        }
    }

    /// <summary>Equips the card; a truck changes the truck's body at once.</summary>
    public void OnEquipBtn()
    {
        int id = (int)_card;
        if (PlayerPrefsManager.GetSkinLevel(id) < 0)
        {
            return;
        }

        var type = UpgradeManager.Instance.GetUpgradeTypeById(id);
        switch (type)
        {
            case UpgradeType.Truck:
                PlayerPrefsManager.CurrentTruck = id;
                if (LevelManager.TryGetInstance(out var level))
                {
                    level.player?.UpdateTruckBody();
                }

                break;
            case UpgradeType.Man:
                PlayerPrefsManager.CurrentMan = id;
                if (LevelManager.TryGetInstance(out var onMan))
                {
                    onMan.player?.UpdateManModel();
                }

                break;
            case UpgradeType.Transport:
                PlayerPrefsManager.CurrentTransport = id;
                break;
            default:
                return;
        }

        EventDispatcher.instance.Dispatch(EventName.EQUIP_CHANGED, type);
        PopupKit.PlayClick(AudioType.ClickBtn);
        Refresh();
    }

    public override void OnExitBtn()
    {
        if (!enableExit || !isOpen)
        {
            return;
        }

        isOpen = false;
        if (maskImage != null)
        {
            maskImage.Enabled = false;
        }

        BuildingLinks.BeginZoomOut();
        if (LevelManager.TryGetInstance(out var level))
        {
            level.player?.OnExitBuilding();
        }

        Display?.EndPreview();
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.Skin);
        Invoke(HidePanel, hideDelay);
        PopupKit.PlayClick(AudioType.ClickNoBtn);
    }

    public void HidePanel() => GameObject.SetActive(false);

    protected override void OnShow()
    {
        CancelInvoke();
        isOpen = true;
        enableExit = false;
        Invoke(EnableExit, exitLockSeconds);
        if (maskImage != null)
        {
            maskImage.Enabled = true;
        }

        var skins = SkinManager.Instance;
        if (skins.hasCardInfoChanged)
        {
            skins.hasCardInfoChanged = false;
            transportTabRedDot?.SetActive(CheckRedDot(CardType.Transport));
        }

        ChangePage(SkinPageType.Truck, isFirst: true);
    }

    /// <summary>Any card of a kind is ready to upgrade.</summary>
    public static bool CheckRedDot(CardType kind)
    {
        int cash = PlayerPrefsManager.MergeCoin;
        foreach (var card in SkinManager.Instance.skinDataDict.Keys)
        {
            if (ItemManager.GetCardType(card) == kind && SkinManager.IsReadyToUpgrade(card, cash))
            {
                return true;
            }
        }

        return false;
    }

    private static BuildingController? SkinBuilding => LevelManager.TryGetInstance(out var level) ? level.baseShip?.skinBuilding : null;

    private static SkinDisplay? Display => SkinBuilding?.GetComponentInChildren<SkinDisplay>();

    private void OpenMakeUp(IReadOnlyList<ItemNumPack> missing, bool unlock)
    {
        _lackIsUnlock = unlock;
        PopupKit.PlayClick(AudioType.ClickBtn);
        UIManager.Instance.OpenResourceMakeUpPanel(missing, DoLackUpgrade);
    }

    // One level up (from −1 it unlocks the card), shown at once.
    private void DoUpgrade()
    {
        UpgradeManager.Instance.UpgradeLevel((int)_card);
        PopupKit.PlayClick(AudioType.ClickBtn);
        Refresh();
    }

    private void Refresh()
    {
        UpdateUI();
        UpdateProgress();
    }

    private void UpdateProgress()
    {
        if (_card == default)
        {
            return;
        }

        var upgrades = UpgradeManager.Instance;
        int id = (int)_card;
        int level = PlayerPrefsManager.GetSkinLevel(id);
        bool locked = level < 0;
        bool max = !locked && upgrades.IsMaxLevel(id);
        var cur = upgrades.GetCurrLevelData(id);
        var next = upgrades.GetNextLevelData(id);
        int held = ItemManager.Instance.GetItemAmount(_card);
        var type = upgrades.GetUpgradeTypeById(id);
        SetText(nameText, SkinManager.Instance.GetSkinData(_card)?.name ?? _card.ToString());
        SetText(levelText, locked ? "NOT OWNED" : LevelLabel(_card, level));
        SetText(progressText, max ? "MAX" : string.Format(CultureInfo.InvariantCulture, "FRAGMENTS {0}/{1}", held, locked ? 1 : next?.fragCost ?? 0));
        SetText(costText, locked || max ? string.Empty : string.Format(CultureInfo.InvariantCulture, "CASH {0}/{1}", PlayerPrefsManager.MergeCoin, next?.cashCost ?? 0));
        SetText(propText, PropLines(type, cur, next, locked));
        unlockBtn?.GameObject.SetActive(locked);
        upgradeBtn?.GameObject.SetActive(!locked && !max);
        bool equipped = SkinManager.IsEquipped(type, id);
        equipBtn?.GameObject.SetActive(!locked && !equipped && type != UpgradeType.Worker);
        equipMark?.SetActive(!locked && equipped);
    }

    private static string PropLines(UpgradeType type, UpgradeSkinEntity? cur, UpgradeSkinEntity? next, bool locked)
    {
        if (type == UpgradeType.Man)
        {
            return "A NEW FACE AT THE WHEEL";
        }

        string[] names = type == UpgradeType.Transport ? new[] { "FLYING SPEED", "TRUNKS PER TRIP", string.Empty } : new[] { "SPEED", "CAPACITY", "PICKUP RANGE" };
        var lines = new List<string>();
        float[] now = locked || cur == null ? new[] { 0f, 0f, 0f } : new[] { cur.prop1, cur.prop2, cur.prop3 };
        float[] then = next == null ? now : new[] { next.prop1, next.prop2, next.prop3 };
        for (int i = 0; i < 3; i++)
        {
            if (names[i].Length == 0 || (i == 2 && (next?.prop3 ?? cur?.prop3 ?? -1f) < 0f))
            {
                continue;
            }

            string format = i == 1 ? "{0}: {1:0} (+{2:0})" : "{0}: {1:0.##} (+{2:0.##})";
            lines.Add(string.Format(CultureInfo.InvariantCulture, format, names[i], now[i], Math.Max(0f, then[i] - now[i])));
        }

        return string.Join("\n", lines);
    }

    private static string LevelLabel(ItemType card, int level) =>
        string.Format(CultureInfo.InvariantCulture, "Lv. {0}", level + (SkinManager.Instance.GetQualityData(card)?.baseLevel ?? 0) + 1);

    private IEnumerable<ItemType> CardsOf(SkinPageType type)
    {
        var skins = SkinManager.Instance;
        var list = type switch
        {
            SkinPageType.Truck => skins.skinDataListA,
            SkinPageType.Man => skins.skinDataListB,
            _ => skins.skinDataListC,
        };
        return list.Select(s => s.itemType);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
