using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Tables;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Data;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The data tables the game scene reads as it starts (its managers, the upgrade settings, the start-up popups),
/// read on worker threads while the loading screen shows: the first read of each table costs milliseconds, and
/// together they would lengthen the level's first frame by about a tenth of a second. A table the scene asks
/// for while its read is under way waits for it.
/// </summary>
public static class StartupTables
{
    private static readonly string[] UpgradeSheets = { UpgradeTable.Sheet1Name, UpgradeTable.Sheet2Name, UpgradeTable.Sheet3Name, UpgradeTable.Sheet4Name };

    private static readonly string[] UpgradeTables =
    {
        UpgradeSettingsA1.TableName, UpgradeSettingsA2.TableName, UpgradeSettingsA3.TableName, UpgradeSettingsA4.TableName,
        UpgradeSettingsD1.TableName, UpgradeSettingsD2.TableName, UpgradeSettingsD3.TableName,
    };

    /// <summary>Starts every read and returns at once; the task ends when all of them have.</summary>
    public static Task Prefetch()
    {
        var reads = new List<Task>
        {
            DataTables.Prefetch<WeakGpuEntity>(WeakGpuEntity.TableName),
            DataTables.Prefetch<LevelDataEntity>(LevelDataTable.TableName),
            DataTables.Prefetch<ItemEntity>("ItemTable"),
            DataTables.Prefetch<BoosterItemEntity>("BoosterItems"),
            DataTables.Prefetch<QualityEntity>("SkinQuality"),
            DataTables.Prefetch<SkinEntity>("SkinTable"),
            DataTables.Prefetch<StoreProductEntity>("StoreProducts"),
            DataTables.Prefetch<BuffEntity>("BuffTable"),
            DataTables.Prefetch<ProductEntity>(ProductTable.TableName),
            DataTables.Prefetch<TreeEntity>("TreeEntitySettings"),
            DataTables.Prefetch<ChestEntity>(ChestPools.TableName),
            DataTables.Prefetch<DailyRewardEntity>(DailyRewardPopup.Table),
            DataTables.Prefetch<UpgradeStageCostEntity>(UpgradeStageCostEntity.TableName),
        };
        reads.AddRange(UpgradeSheets.Select(DataTables.Prefetch<UpgradeSkinEntity>));
        reads.AddRange(UpgradeTables.Select(DataTables.Prefetch<UpgradeEntity>));
        return Task.WhenAll(reads);
    }
}
