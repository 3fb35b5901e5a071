using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Economy;

/// <summary>
/// Holds the upgrade tables and answers every question about upgrade levels: the price of the next
/// level, the value a level gives, whether a level or stage is the last, and the level rows of the
/// cards. All levels live in the saved state store; this manager keeps nothing of its own.
/// The query and level operations charge nothing: the panels check and take the price. The two
/// <c>TryBuy</c> operations are the checked purchase for callers that have no panel of their own.
/// Machine levels run in stages of ten: inside stage s a machine may rise to 10 × s + 10.
/// </summary>
public sealed class UpgradeManager : MonoSingleton<UpgradeManager>
{
    /// <summary>Levels per machine stage.</summary>
    public const int LevelsPerStage = 10;

    /// <summary>Card level rows (authored reference).</summary>
    public UpgradeTable? upgradeTable;

    /// <summary>Machine upgrade tables (authored references).</summary>
    public UpgradeSettingsA1? upgradeSettingsA1;
    public UpgradeSettingsA2? upgradeSettingsA2;
    public UpgradeSettingsA3? upgradeSettingsA3;
    public UpgradeSettingsA4? upgradeSettingsA4;

    /// <summary>Factory upgrade tables (authored references).</summary>
    public UpgradeSettingsD1? upgradeSettingsD1;
    public UpgradeSettingsD2? upgradeSettingsD2;
    public UpgradeSettingsD3? upgradeSettingsD3;

    /// <summary>Coin price of leaving machine stage s, at index s (authored).</summary>
    public List<float>? upgradeStageCostListA;

    /// <summary>
    /// On creation, fill every reference left unset from content/tables, so a manager made on first use
    /// plays with the shipped balance. Fixtures that set their own tables switch it off.
    /// </summary>
    public bool loadMissingTablesFromContent = true;

    /// <summary>Level rows per card id: trucks (A), drivers (B), transports (C), workers (D).</summary>
    public Dictionary<int, List<UpgradeSkinEntity>> skinLevelDataDictA = new();
    public Dictionary<int, List<UpgradeSkinEntity>> skinLevelDataDictB = new();
    public Dictionary<int, List<UpgradeSkinEntity>> skinLevelDataDictC = new();
    public Dictionary<int, List<UpgradeSkinEntity>> skinLevelDataDictD = new();

    private UpgradeLevelRows _a1 = UpgradeLevelRows.Empty;
    private UpgradeLevelRows _a2 = UpgradeLevelRows.Empty;
    private UpgradeLevelRows _a3 = UpgradeLevelRows.Empty;
    private UpgradeLevelRows _a4 = UpgradeLevelRows.Empty;
    private UpgradeLevelRows _d1 = UpgradeLevelRows.Empty;
    private UpgradeLevelRows _d2 = UpgradeLevelRows.Empty;
    private UpgradeLevelRows _d3 = UpgradeLevelRows.Empty;

    // ------------------------------------------------------------------ property upgrades

    /// <summary>The stored level, capped at the table's last row; −1 for a type that is not a property upgrade.</summary>
    public int GetLevel(UpgradePropType type)
    {
        var rows = RowsOf(type);
        return rows == null ? -1 : Math.Min(StoredLevel(type), rows.Count - 1);
    }

    /// <summary>True when the stored level has reached the table's last row; false for any other type.</summary>
    public bool IsMaxLevel(UpgradePropType type)
    {
        var rows = RowsOf(type);
        return rows != null && StoredLevel(type) >= rows.Count - 1;
    }

    /// <summary>
    /// One level up, capped at the last row of the type's own table, then raises
    /// <see cref="EventName.UPGRADE_PROP_LEVEL"/> with the type (also at the top, where the level stays).
    /// Charges nothing and ignores the stage cap: the caller decides whether the level may be bought.
    /// </summary>
    public void UpgradeLevel(UpgradePropType type)
    {
        var rows = RowsOf(type);
        if (rows == null)
        {
            Log.Error("[UpgradeManager] UpgradeLevel: not a property upgrade " + ((int)type).ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (rows.Count == 0)
        {
            // Storing min(level + 1, −1) would write a level of −1 over the saved one.
            Log.Error("[UpgradeManager] UpgradeLevel: the table of " + type + " has no rows");
            return;
        }

        SetStoredLevel(type, Math.Min(StoredLevel(type) + 1, rows.Count - 1));
        EventDispatcher.instance.Dispatch(EventName.UPGRADE_PROP_LEVEL, type);
    }

    /// <summary>The price of reaching <paramref name="level"/>; −1 past the table (the top) and for any other type.</summary>
    public BigFloat GetCostByLevel(UpgradePropType type, int level)
    {
        var rows = RowsOf(type);
        return rows != null && level >= 0 && level < rows.Count ? rows.Cost(level) : new BigFloat(-1f, 0);
    }

    /// <summary>The price of the next level, or of the current one again at the top.</summary>
    public BigFloat GetNextCost(UpgradePropType type)
    {
        int level = GetLevel(type);
        var rows = RowsOf(type);
        return rows != null && level + 1 < rows.Count ? GetCostByLevel(type, level + 1) : GetCostByLevel(type, level);
    }

    /// <summary>What <paramref name="level"/> gives; −1 for any other type, 0 for a level that is not a row.</summary>
    public BigFloat GetValueByLevel(UpgradePropType type, int level)
    {
        var rows = RowsOf(type);
        if (rows == null)
        {
            return new BigFloat(-1f, 0);
        }

        return IsRow(rows, type, level) ? rows.Value(level) : new BigFloat(0f, 0);
    }

    /// <summary>What the current level gives.</summary>
    public BigFloat GetValue(UpgradePropType type) => GetValueByLevel(type, GetLevel(type));

    /// <summary>The gain of the next level (value of level + 1 minus value of level); −1 at the top and for any other type.</summary>
    public BigFloat GetNextAddValue(UpgradePropType type)
    {
        if (RowsOf(type) == null || IsMaxLevel(type))
        {
            return new BigFloat(-1f, 0);
        }

        int level = GetLevel(type);
        return GetValueByLevel(type, level + 1) - GetValueByLevel(type, level);
    }

    /// <summary>The number shown for <paramref name="level"/>; 0 for any other type or a level that is not a row.</summary>
    public BigFloat GetShowValueByLevel(UpgradePropType type, int level)
    {
        var rows = RowsOf(type);
        return rows != null && IsRow(rows, type, level) ? rows.ShowValue(level) : new BigFloat(0f, 0);
    }

    /// <summary>The number shown for the current level.</summary>
    public BigFloat GetShowValue(UpgradePropType type) => GetShowValueByLevel(type, GetLevel(type));

    /// <summary>The upgrade part of the saw's damage: the values of the four machine upgrades at their levels.</summary>
    public BigFloat GetAttackDamage() =>
        GetValue(UpgradePropType.Machine_1)
        + GetValue(UpgradePropType.Machine_2)
        + GetValue(UpgradePropType.Machine_3)
        + GetValue(UpgradePropType.Machine_4);

    // ------------------------------------------------------------------ machine stages

    /// <summary>The number of machine stages (rows of the first machine table div 10); 0 for the other pages.</summary>
    public int GetMaxStage(UpgradePageType page) => page == UpgradePageType.Machine ? _a1.Count / LevelsPerStage : 0;

    /// <summary>True in the last machine stage; false for the other pages.</summary>
    public bool IsMaxStage(UpgradePageType page) =>
        page == UpgradePageType.Machine && PlayerPrefsManager.MachineUpgradeStage + 1 >= _a1.Count / LevelsPerStage;

    /// <summary>
    /// Coins to leave the current machine stage; −1 when the list has no price for it (the last stage)
    /// and for unknown pages; 0 for the truck and transport pages, which have no stages.
    /// </summary>
    public float GetUpgradeStageCost(UpgradePageType page)
    {
        switch (page)
        {
            case UpgradePageType.Truck:
            case UpgradePageType.Transport:
                return 0f;
            case UpgradePageType.Machine:
                int stage = PlayerPrefsManager.MachineUpgradeStage;
                var list = upgradeStageCostListA;
                return list != null && stage >= 0 && stage < list.Count ? list[stage] : -1f;
            default:
                return -1f;
        }
    }

    /// <summary>True when a machine upgrade has reached the top of the current stage (10 × stage + 10); false for the factory.</summary>
    public bool IsMaxLevelAtStage(UpgradePropType type)
    {
        if (!IsMachine(type))
        {
            return false;
        }

        return StoredLevel(type) >= (LevelsPerStage * PlayerPrefsManager.MachineUpgradeStage) + LevelsPerStage;
    }

    // ------------------------------------------------------------------ checked purchases

    /// <summary>
    /// Buys the next level of <paramref name="type"/>: machines with coins, and only below the top of
    /// the current stage; the factory with gems. Nothing changes when the level is the last, is behind
    /// the stage cap or cannot be afforded. True when the level was bought.
    /// </summary>
    public bool TryBuyLevel(UpgradePropType type)
    {
        if (RowsOf(type) == null || IsMaxLevel(type) || IsMaxLevelAtStage(type))
        {
            return false;
        }

        var cost = GetCostByLevel(type, GetLevel(type) + 1);
        if (cost < new BigFloat(0f, 0))
        {
            return false;
        }

        if (IsMachine(type))
        {
            if (PlayerPrefsManager.CoinValue < cost)
            {
                return false;
            }

            PlayerPrefsManager.ChangeCoinValueBy(-cost);
        }
        else
        {
            int gems = (int)cost;
            if (PlayerPrefsManager.GemValue < gems)
            {
                return false;
            }

            PlayerPrefsManager.ChangeGemValueBy(-gems);
        }

        UpgradeLevel(type);
        return true;
    }

    /// <summary>
    /// Opens the next machine stage for <see cref="GetUpgradeStageCost"/> coins, once all four machine
    /// upgrades stand at the top of the current stage. Nothing changes in the last stage, before the
    /// four are done or when the coins do not reach. The caller rebuilds the saw machine.
    /// </summary>
    public bool TryBuyStage()
    {
        if (IsMaxStage(UpgradePageType.Machine)
            || !IsMaxLevelAtStage(UpgradePropType.Machine_1)
            || !IsMaxLevelAtStage(UpgradePropType.Machine_2)
            || !IsMaxLevelAtStage(UpgradePropType.Machine_3)
            || !IsMaxLevelAtStage(UpgradePropType.Machine_4))
        {
            return false;
        }

        float cost = GetUpgradeStageCost(UpgradePageType.Machine);
        if (cost < 0f || PlayerPrefsManager.CoinValue < new BigFloat(cost, 0))
        {
            return false;
        }

        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(-cost, 0));
        PlayerPrefsManager.MachineUpgradeStage += 1;
        return true;
    }

    // ------------------------------------------------------------------ card levels

    /// <summary>The kind of card <paramref name="id"/>: its thousands digit. Above 3 is logged and still returned.</summary>
    public UpgradeType GetUpgradeTypeById(int id)
    {
        int kind = id / 1000 % 10;
        if (kind > 3)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "GetUpgradeTypeById (key >= 4) {0}", id));
        }

        return (UpgradeType)kind;
    }

    /// <summary>The rows per card of a kind: drivers, transports and workers by name, trucks otherwise.</summary>
    public Dictionary<int, List<UpgradeSkinEntity>> GetSkinLevelDataDict(UpgradeType type) => type switch
    {
        UpgradeType.Man => skinLevelDataDictB,
        UpgradeType.Transport => skinLevelDataDictC,
        UpgradeType.Worker => skinLevelDataDictD,
        _ => skinLevelDataDictA,
    };

    /// <summary>
    /// The row of card <paramref name="id"/> for <paramref name="level"/>, capped at its last row; none
    /// for a negative level (not owned) and, with an error, for an id without rows.
    /// </summary>
    public UpgradeSkinEntity? GetLevelData(int id, int level)
    {
        if (level < 0)
        {
            return null;
        }

        var rows = RowsOfCard(id);
        return rows == null ? null : rows[Math.Min(level, rows.Count - 1)];
    }

    /// <summary>The row of the card's current level; none while it is not owned.</summary>
    public UpgradeSkinEntity? GetCurrLevelData(int id) => GetLevelData(id, PlayerPrefsManager.GetSkinLevel(id));

    /// <summary>The row of the card's next level: level 0 for a card not owned, the last row at the top.</summary>
    public UpgradeSkinEntity? GetNextLevelData(int id) => GetLevelData(id, PlayerPrefsManager.GetSkinLevel(id) + 1);

    /// <summary>The current row of the equipped truck, driver or transport; workers are never equipped (logged, id 0).</summary>
    public UpgradeSkinEntity? GetEquipSkinLevelData(UpgradeType type)
    {
        int id;
        switch (type)
        {
            case UpgradeType.Truck:
                id = PlayerPrefsManager.CurrentTruck;
                break;
            case UpgradeType.Man:
                id = PlayerPrefsManager.CurrentMan;
                break;
            case UpgradeType.Transport:
                id = PlayerPrefsManager.CurrentTransport;
                break;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "不存在 {0}", type));
                id = 0;
                break;
        }

        return GetCurrLevelData(id);
    }

    /// <summary>True when the card's level has reached its last row; false (with an error) for an id without rows.</summary>
    public bool IsMaxLevel(int id)
    {
        var rows = RowsOfCard(id);
        return rows != null && PlayerPrefsManager.GetSkinLevel(id) >= rows.Count - 1;
    }

    /// <summary>
    /// Raises the card's stored level by one (−1 becomes 0: owned), then raises
    /// <see cref="EventName.UPGRADE_LEVEL"/> with (kind, id). No upper bound: the caller checks the top.
    /// </summary>
    public void UpgradeLevel(int id)
    {
        PlayerPrefsManager.UpgradeSkinLevel(id);
        EventDispatcher.instance.Dispatch(EventName.UPGRADE_LEVEL, GetUpgradeTypeById(id), id);
    }

    // ------------------------------------------------------------------ creation

    protected override void Awake()
    {
        if (loadMissingTablesFromContent)
        {
            LoadMissingTables();
        }

        if (upgradeSettingsA1 == null || upgradeSettingsA2 == null || upgradeSettingsA3 == null)
        {
            Log.Error("upgradeSettingsA1 == null || upgradeSettingsA2 == null || upgradeSettingsA3 == null");
        }

        CheckMachineTableLength(upgradeSettingsA1, "upgradeSettingsA1");
        CheckMachineTableLength(upgradeSettingsA2, "upgradeSettingsA2");
        CheckMachineTableLength(upgradeSettingsA3, "upgradeSettingsA3");
        CheckMachineTableLength(upgradeSettingsA4, "upgradeSettingsA4");

        _a1 = UpgradeLevelRows.From(upgradeSettingsA1, UpgradeSettingsA1.TableName);
        _a2 = UpgradeLevelRows.From(upgradeSettingsA2, UpgradeSettingsA2.TableName);
        _a3 = UpgradeLevelRows.From(upgradeSettingsA3, UpgradeSettingsA3.TableName);
        _a4 = UpgradeLevelRows.From(upgradeSettingsA4, UpgradeSettingsA4.TableName);
        _d1 = UpgradeLevelRows.From(upgradeSettingsD1, UpgradeSettingsD1.TableName);
        _d2 = UpgradeLevelRows.From(upgradeSettingsD2, UpgradeSettingsD2.TableName);
        _d3 = UpgradeLevelRows.From(upgradeSettingsD3, UpgradeSettingsD3.TableName);

        skinLevelDataDictA = SkinLevelGrouping.Build(upgradeTable?.Sheet1);
        skinLevelDataDictB = SkinLevelGrouping.Build(upgradeTable?.Sheet2);
        skinLevelDataDictC = SkinLevelGrouping.Build(upgradeTable?.Sheet3);
        skinLevelDataDictD = SkinLevelGrouping.Build(upgradeTable?.Sheet4);
    }

    private static void CheckMachineTableLength(UpgradeSettings? table, string fieldName)
    {
        if (table == null)
        {
            return;
        }

        int rows = table.Sheet1?.Count ?? 0;
        if (rows % LevelsPerStage != 1)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "表格长度错误 {0} {1}", fieldName, rows));
        }
    }

    private static bool IsMachine(UpgradePropType type) => type is >= UpgradePropType.Machine_1 and <= UpgradePropType.Machine_4;

    private static int StoredLevel(UpgradePropType type) => type switch
    {
        UpgradePropType.Machine_1 => PlayerPrefsManager.MachineLevel_1,
        UpgradePropType.Machine_2 => PlayerPrefsManager.MachineLevel_2,
        UpgradePropType.Machine_3 => PlayerPrefsManager.MachineLevel_3,
        UpgradePropType.Machine_4 => PlayerPrefsManager.MachineLevel_4,
        UpgradePropType.Factory_1 => PlayerPrefsManager.FactoryLevel_1,
        UpgradePropType.Factory_2 => PlayerPrefsManager.FactoryLevel_2,
        UpgradePropType.Factory_3 => PlayerPrefsManager.FactoryLevel_3,
        _ => -1,
    };

    private static void SetStoredLevel(UpgradePropType type, int level)
    {
        switch (type)
        {
            case UpgradePropType.Machine_1:
                PlayerPrefsManager.MachineLevel_1 = level;
                break;
            case UpgradePropType.Machine_2:
                PlayerPrefsManager.MachineLevel_2 = level;
                break;
            case UpgradePropType.Machine_3:
                PlayerPrefsManager.MachineLevel_3 = level;
                break;
            case UpgradePropType.Machine_4:
                PlayerPrefsManager.MachineLevel_4 = level;
                break;
            case UpgradePropType.Factory_1:
                PlayerPrefsManager.FactoryLevel_1 = level;
                break;
            case UpgradePropType.Factory_2:
                PlayerPrefsManager.FactoryLevel_2 = level;
                break;
            case UpgradePropType.Factory_3:
                PlayerPrefsManager.FactoryLevel_3 = level;
                break;
        }
    }

    // A level outside the table (a negative stored level, or a caller's mistake) reads as nothing
    // instead of failing; an empty table was reported on creation and stays quiet here.
    private static bool IsRow(UpgradeLevelRows rows, UpgradePropType type, int level)
    {
        if (level >= 0 && level < rows.Count)
        {
            return true;
        }

        if (rows.Count > 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[UpgradeManager] {0} has no level {1} (rows 0 … {2})", type, level, rows.Count - 1));
        }

        return false;
    }

    private UpgradeLevelRows? RowsOf(UpgradePropType type) => type switch
    {
        UpgradePropType.Machine_1 => _a1,
        UpgradePropType.Machine_2 => _a2,
        UpgradePropType.Machine_3 => _a3,
        UpgradePropType.Machine_4 => _a4,
        UpgradePropType.Factory_1 => _d1,
        UpgradePropType.Factory_2 => _d2,
        UpgradePropType.Factory_3 => _d3,
        _ => null,
    };

    private List<UpgradeSkinEntity>? RowsOfCard(int id)
    {
        var kind = GetUpgradeTypeById(id);
        if (GetSkinLevelDataDict(kind).TryGetValue(id, out var rows) && rows.Count > 0)
        {
            return rows;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "皮肤id不存在 {0} {1}", kind, id));
        return null;
    }

    private void LoadMissingTables()
    {
        upgradeTable ??= UpgradeTable.Load();
        upgradeSettingsA1 ??= UpgradeSettingsA1.Load();
        upgradeSettingsA2 ??= UpgradeSettingsA2.Load();
        upgradeSettingsA3 ??= UpgradeSettingsA3.Load();
        upgradeSettingsA4 ??= UpgradeSettingsA4.Load();
        upgradeSettingsD1 ??= UpgradeSettingsD1.Load();
        upgradeSettingsD2 ??= UpgradeSettingsD2.Load();
        upgradeSettingsD3 ??= UpgradeSettingsD3.Load();
        upgradeStageCostListA ??= UpgradeStageCostEntity.LoadCostList();
    }
}
