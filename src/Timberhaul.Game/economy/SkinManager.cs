using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Skins;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tables;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Economy;

/// <summary>
/// Skins and cards: the authored presentation of every card (content/tables/SkinTable.csv and SkinQuality.csv,
/// each kind's cards in model order), which skin is equipped, whether a card is ready to upgrade, unlocking a
/// card with its first fragment, and the red-dot hints on the skin and worker buildings.
/// </summary>
public sealed class SkinManager : MonoSingleton<SkinManager>
{
    public const string MissingSkinFormat = "皮肤未配置: {0}";

    public List<QualityData> qualityDataList = new();
    public List<SkinData> skinDataListA = new();
    public List<SkinData> skinDataListB = new();
    public List<SkinData> skinDataListC = new();
    public List<SkinData> workerDataList = new();

    /// <summary>Small card icons by quality (sprite names).</summary>
    public List<string> truckQualitySmallIconList = new() { IconNames.Truck, IconNames.Truck, IconNames.Truck, IconNames.Truck };
    public List<string> transportQualitySmallIconList = new() { IconNames.Box, IconNames.Box, IconNames.Box, IconNames.Box };
    public List<string> workerQualitySmallIconList = new() { IconNames.Gear, IconNames.Gear, IconNames.Gear, IconNames.Gear };

    public BuildingController? skinBuilding;
    public BuildingController? workerBuilding;
    public Dictionary<ItemType, SkinData> skinDataDict = new();

    /// <summary>Fragments or cash changed since the skin panel last looked.</summary>
    public bool hasCardInfoChanged = true;
    public bool isWorkerRedDot;
    public bool isSkinRedDot;

    private Action<ItemType, int>? _onItemChanged;

    /// <summary>The card's presentation; an unknown card logs an error and gives none.</summary>
    public SkinData? GetSkinData(ItemType type)
    {
        if (skinDataDict.TryGetValue(type, out var data))
        {
            return data;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, MissingSkinFormat, (int)type));
        return null;
    }

    /// <summary>The quality of a card (from the item table), clamped to the authored qualities.</summary>
    public QualityData? GetQualityData(ItemType type)
    {
        if (qualityDataList.Count == 0)
        {
            return null;
        }

        return qualityDataList[Math.Clamp(QualityOf(type), 0, qualityDataList.Count - 1)];
    }

    /// <summary>The small icon of a card by its kind and quality; drivers have none.</summary>
    public string? GetQualitySmallIcon(ItemType type)
    {
        var list = ItemManager.GetCardType(type) switch
        {
            CardType.Worker => workerQualitySmallIconList,
            CardType.Transport => transportQualitySmallIconList,
            CardType.Truck => truckQualitySmallIconList,
            _ => null,
        };
        return list is { Count: > 0 } ? list[Math.Clamp(QualityOf(type), 0, list.Count - 1)] : null;
    }

    /// <summary>
    /// The model number of the equipped truck, driver or transport (card id 0 for any other kind);
    /// −1 when the equipped card is unknown.
    /// </summary>
    public int GetCurrSeqId(UpgradeType type)
    {
        int id = EquippedId(type);
        return skinDataDict.TryGetValue((ItemType)id, out var data) ? data.seqId : -1;
    }

    /// <summary>True when <paramref name="skinId"/> is the equipped card of its kind; workers are never equipped.</summary>
    public static bool IsEquipped(UpgradeType type, int skinId) => type switch
    {
        UpgradeType.Truck => skinId == PlayerPrefsManager.CurrentTruck,
        UpgradeType.Man => skinId == PlayerPrefsManager.CurrentMan,
        UpgradeType.Transport => skinId == PlayerPrefsManager.CurrentTransport,
        _ => false,
    };

    /// <summary>A fragment is held and they and the cash cover the next level (level 0 for a card not owned yet).</summary>
    public static bool IsReadyToUpgrade(ItemType type, int mergeCoin)
    {
        if (!ItemManager.TryGetInstance(out var items) || !UpgradeManager.TryGetInstance(out var upgrades))
        {
            return false;
        }

        int fragments = Math.Max(0, items.GetItemAmount(type));
        if (fragments <= 0)
        {
            return false;
        }

        var next = upgrades.GetNextLevelData((int)type);
        return next != null && fragments >= next.fragCost && mergeCoin >= next.cashCost;
    }

    /// <summary>Unlocks a card not owned yet with one of its fragments; false when owned already or no fragment is held.</summary>
    public bool CheckUnlockSkin(ItemType type)
    {
        if (PlayerPrefsManager.GetSkinLevel((int)type) >= 0 || !ItemManager.TryGetInstance(out var items) || items.GetItemAmount(type) <= 0)
        {
            return false;
        }

        items.ChangeItemAmount(type, -1);
        PlayerPrefsManager.UpgradeSkinLevel((int)type);
        EventDispatcher.instance.Dispatch(EventName.UNLOCK_CARD, type);
        return true;
    }

    /// <summary>Play starts: both hints are worked out from the save.</summary>
    public void OnGameStart() => UpdateAllRedDots();

    /// <summary>Fragments came in: a hint that is off may come on.</summary>
    public void OnItemChanged(ItemType type, int diff)
    {
        if (diff <= 0 || !ItemManager.IsCardItem(type))
        {
            return;
        }

        hasCardInfoChanged = true;
        if (IsWorkerHintCard(type))
        {
            if (!isWorkerRedDot)
            {
                isWorkerRedDot = IsReadyToUpgrade(type, PlayerPrefsManager.MergeCoin);
                workerBuilding?.PlayTriggerAnim(isWorkerRedDot);
            }
        }
        else if (!isSkinRedDot)
        {
            isSkinRedDot = IsReadyToUpgrade(type, PlayerPrefsManager.MergeCoin);
            skinBuilding?.PlayTriggerAnim(isSkinRedDot);
        }
    }

    /// <summary>Cash changed: the hints are worked out again when they could have changed.</summary>
    public void OnMergeCoinChanged(int diff)
    {
        if (diff == 0 || (diff > 0 && (!isWorkerRedDot || !isSkinRedDot)) || (diff < 0 && (isWorkerRedDot || isSkinRedDot)))
        {
            UpdateAllRedDots();
        }
    }

    protected override void Awake()
    {
        if (qualityDataList.Count == 0)
        {
            foreach (var row in DataTables.Load<QualityEntity>("SkinQuality"))
            {
                qualityDataList.Add(new QualityData { name = row.name, color = Color.FromHex(row.color), baseLevel = row.baseLevel });
            }
        }

        if (skinDataListA.Count + skinDataListB.Count + skinDataListC.Count + workerDataList.Count == 0)
        {
            foreach (var row in DataTables.Load<SkinEntity>("SkinTable"))
            {
                var type = (ItemType)row.itemType;
                var list = ItemManager.GetCardType(type) switch
                {
                    CardType.Truck => skinDataListA,
                    CardType.Man => skinDataListB,
                    CardType.Transport => skinDataListC,
                    CardType.Worker => workerDataList,
                    _ => null,
                };
                list?.Add(new SkinData { itemType = type, name = row.name, icon = row.icon });
            }
        }

        foreach (var list in new[] { skinDataListA, skinDataListB, skinDataListC, workerDataList })
        {
            for (int i = 0; i < list.Count; i++)
            {
                list[i].seqId = i;
                skinDataDict[list[i].itemType] = list[i];
            }
        }
    }

    protected override void OnEnable()
    {
        _onItemChanged ??= OnItemChanged;
        EventDispatcher.instance.AddListener(EventName.ITEM_CHANGED, _onItemChanged);
        GameEvents.MergeCoinChanged += OnMergeCoinChanged;
    }

    protected override void OnDisable()
    {
        if (_onItemChanged != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.ITEM_CHANGED, _onItemChanged);
        }

        GameEvents.MergeCoinChanged -= OnMergeCoinChanged;
    }

    protected override void Start()
    {
        if (LevelManager.TryGetInstance(out var level) && level.baseShip != null)
        {
            skinBuilding ??= level.baseShip.skinBuilding;
            workerBuilding ??= level.baseShip.workerBuilding;
        }

        CheckEquipped(UpgradeType.Truck, skinDataListA);
        CheckEquipped(UpgradeType.Man, skinDataListB);
        CheckEquipped(UpgradeType.Transport, skinDataListC);
    }

    private static int EquippedId(UpgradeType type) => type switch
    {
        UpgradeType.Truck => PlayerPrefsManager.CurrentTruck,
        UpgradeType.Man => PlayerPrefsManager.CurrentMan,
        UpgradeType.Transport => PlayerPrefsManager.CurrentTransport,
        _ => 0,
    };

    // A saved equipped id that names no card of its kind goes back to the kind's first (default) card.
    private void CheckEquipped(UpgradeType type, List<SkinData> list)
    {
        int id = EquippedId(type);
        if (list.Count == 0 || (skinDataDict.TryGetValue((ItemType)id, out var data) && list.Contains(data)))
        {
            return;
        }

        int fallback = (int)list[0].itemType;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "[SkinManager] Equipped {0} {1} does not exist; {2} is equipped instead", type, id, fallback));
        switch (type)
        {
            case UpgradeType.Truck:
                PlayerPrefsManager.CurrentTruck = fallback;
                break;
            case UpgradeType.Man:
                PlayerPrefsManager.CurrentMan = fallback;
                break;
            case UpgradeType.Transport:
                PlayerPrefsManager.CurrentTransport = fallback;
                break;
        }
    }

    private void UpdateAllRedDots()
    {
        hasCardInfoChanged = true;
        int cash = PlayerPrefsManager.MergeCoin;
        isWorkerRedDot = IsReadyToUpgrade(ItemType.WorkerCardA, cash) || IsReadyToUpgrade(ItemType.WorkerCardB, cash);
        workerBuilding?.PlayTriggerAnim(isWorkerRedDot);
        isSkinRedDot = false;
        foreach (var type in skinDataDict.Keys.Order())
        {
            if (!IsWorkerHintCard(type) && IsReadyToUpgrade(type, cash))
            {
                isSkinRedDot = true;
                break;
            }
        }

        skinBuilding?.PlayTriggerAnim(isSkinRedDot);
    }

    private static bool IsWorkerHintCard(ItemType type) => type is ItemType.WorkerCardA or ItemType.WorkerCardB;

    private static int QualityOf(ItemType type) =>
        ItemManager.TryGetInstance(out var items) && items.GetItemEntityPairs().TryGetValue(type, out var row) ? row.quality : 0;
}
