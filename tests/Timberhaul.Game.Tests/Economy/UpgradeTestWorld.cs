using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>
/// A fresh engine (singletons of an earlier one count as absent), an empty in-memory store and a clean event bus, plus builders for
/// small upgrade tables. Row i of a built machine table costs 100 × i, gives i and shows 10 × i,
/// so every expected number in a test can be read off the level.
/// </summary>
internal sealed class UpgradeTestWorld : IDisposable
{
    public UpgradeTestWorld()
    {
        Engine = new Engine();
        PlayerPrefsManager.Store = new InMemoryKeyValueStore();
        EventDispatcher.instance.Clear();
    }

    public Engine Engine { get; }

    public static T Table<T>(int rows)
        where T : UpgradeSettings, new()
    {
        var table = new T();
        for (int i = 0; i < rows; i++)
        {
            table.Sheet1.Add(new UpgradeEntity
            {
                cost = (100 * i).ToString(CultureInfo.InvariantCulture),
                value = i.ToString(CultureInfo.InvariantCulture),
                showValue = (10 * i).ToString(CultureInfo.InvariantCulture),
            });
        }

        return table;
    }

    public static UpgradeSkinEntity Row(int id, int level, float prop1 = 0f, float prop2 = 0f, float prop3 = 0f, int fragCost = 0, int cashCost = 0) =>
        new() { id = id, level = level, prop1 = prop1, prop2 = prop2, prop3 = prop3, fragCost = fragCost, cashCost = cashCost };

    /// <summary>Machine tables of the given row counts (A4 defaults to A1's), two factory tables and three stage prices.</summary>
    public static UpgradeManager NewManager(int machineRows = 51, int? a4Rows = null, UpgradeTable? cards = null, List<float>? stageCosts = null) => new()
    {
        loadMissingTablesFromContent = false,
        upgradeSettingsA1 = Table<UpgradeSettingsA1>(machineRows),
        upgradeSettingsA2 = Table<UpgradeSettingsA2>(machineRows),
        upgradeSettingsA3 = Table<UpgradeSettingsA3>(machineRows),
        upgradeSettingsA4 = Table<UpgradeSettingsA4>(a4Rows ?? machineRows),
        upgradeSettingsD1 = Table<UpgradeSettingsD1>(6),
        upgradeSettingsD2 = Table<UpgradeSettingsD2>(6),
        upgradeStageCostListA = stageCosts ?? new List<float> { 5000f, 20000f, 80000f },
        upgradeTable = cards ?? new UpgradeTable(),
    };

    /// <summary>Wakes the manager on a scene object, where Instance finds it.</summary>
    public UpgradeManager Add(UpgradeManager manager) => new GameObject("UpgradeManager").AddComponent(manager);

    public void Dispose() => EventDispatcher.instance.Clear();
}
