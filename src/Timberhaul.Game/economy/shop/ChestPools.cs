using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Tables;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Economy.Shop;

/// <summary>
/// The chests of the chest table: each chest is a list of pools, and opening it draws one candidate from
/// every pool by weight with a random amount in the candidate's range (rounded to a whole number, halves
/// to even, for everything but coins). The table is checked as it loads: a row with a negative weight, an
/// amount range that is negative or upside down, an item the item table does not know, or a pool id that
/// skips ahead is an error naming its row and is left out; a pool whose weights add up to 0 is an error
/// too (it still gives its first candidate). So valid or not, opening a chest never fails.
/// </summary>
public sealed class ChestPools
{
    public const string TableName = "ChestTable";
    public const string WeightError = "表格配置错误ChestTable，物品权重";

    private readonly Dictionary<int, List<List<ChestItemData>>> _chests = new();
    private readonly List<string> _errors = new();

    /// <summary>The content errors found while building, one line each.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>The chest ids in the table.</summary>
    public IEnumerable<int> ChestIds => _chests.Keys;

    /// <summary>Builds the pools from content/tables/ChestTable.csv, checking items against the item table.</summary>
    public static ChestPools Load(Func<ItemType, bool>? itemExists = null) =>
        Build(DataTables.Load<ChestEntity>(TableName), itemExists ?? DefaultItemExists());

    /// <summary>Builds the pools from rows in table order (row numbers in errors count the header as line 1).</summary>
    public static ChestPools Build(IReadOnlyList<ChestEntity> rows, Func<ItemType, bool> itemExists)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(itemExists);
        var pools = new ChestPools();
        for (int i = 0; i < rows.Count; i++)
        {
            pools.Add(rows[i], i + 2, itemExists);
        }

        foreach (var (id, chest) in pools._chests)
        {
            for (int p = 0; p < chest.Count; p++)
            {
                long total = 0;
                foreach (var item in chest[p])
                {
                    total += item.weight;
                }

                if (total <= 0)
                {
                    pools.Error(string.Format(CultureInfo.InvariantCulture, "{0}: chest {1} pool {2} weighs 0 in all", WeightError, id, p));
                }
            }
        }

        return pools;
    }

    /// <summary>The pools of a chest, or nothing for an id without rows.</summary>
    public IReadOnlyList<List<ChestItemData>>? GetPools(int chestId) => _chests.TryGetValue(chestId, out var chest) ? chest : null;

    /// <summary>
    /// Draws a chest into <paramref name="items"/> and <paramref name="amounts"/> (cleared first); false,
    /// with "Invalid chestId: {0}", when the chest has no rows.
    /// </summary>
    public bool Draw(int chestId, IRandomSource random, List<ItemType> items, List<float> amounts, bool log = true)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(amounts);
        if (!_chests.TryGetValue(chestId, out var chest))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid chestId: {0}", chestId));
            return false;
        }

        items.Clear();
        amounts.Clear();
        for (int p = 0; p < chest.Count; p++)
        {
            var pick = GetRandomItemFromPool(chest[p], random);
            if (pick == null)
            {
                continue;
            }

            float amount = random.Range(pick.minNum, pick.maxNum);
            if (amount > pick.maxNum || pick.maxNum <= pick.minNum)
            {
                amount = pick.maxNum <= pick.minNum ? pick.minNum : pick.maxNum;
            }

            if (pick.itemId != ItemType.CoinPack)
            {
                amount = MathF.Round(amount, MidpointRounding.ToEven);
            }

            if (log)
            {
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "ChestItem: {0} {1}", pick.itemId, amount));
            }

            items.Add(pick.itemId);
            amounts.Add(amount);
        }

        return true;
    }

    /// <summary>One candidate by weight: nothing for an empty pool, the only one of a single pool, the first of a pool weighing 0.</summary>
    public static ChestItemData? GetRandomItemFromPool(List<ChestItemData> pool, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (pool.Count == 0)
        {
            return null;
        }

        if (pool.Count == 1)
        {
            return pool[0];
        }

        long total = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            total += pool[i].weight;
        }

        if (total <= 0)
        {
            return pool[0];
        }

        double r = total * (double)random.NextFloat();
        long sum = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            sum += pool[i].weight;
            if (r < sum)
            {
                return pool[i];
            }
        }

        return pool[^1];
    }

    private static Func<ItemType, bool> DefaultItemExists()
    {
        var known = new HashSet<int>();
        foreach (var row in DataTables.Load<ItemEntity>("ItemTable"))
        {
            known.Add(row.id);
        }

        return type => known.Contains((int)type);
    }

    private void Add(ChestEntity row, int line, Func<ItemType, bool> itemExists)
    {
        string at = string.Format(CultureInfo.InvariantCulture, "{0}.csv line {1} (chest {2}, pool {3}, item {4})", TableName, line, row.id, row.poolId, row.itemId);
        if (row.weight < 0)
        {
            Error(WeightError + ": " + at);
            return;
        }

        if (!float.IsFinite(row.minNum) || !float.IsFinite(row.maxNum) || row.minNum < 0f || row.maxNum < row.minNum)
        {
            Error(string.Format(CultureInfo.InvariantCulture, "表格配置错误ChestTable，数量范围 {0}..{1}: {2}", row.minNum, row.maxNum, at));
            return;
        }

        if (!itemExists((ItemType)row.itemId))
        {
            Error(string.Format(CultureInfo.InvariantCulture, "道具未配置 {0}: {1}", row.itemId, at));
            return;
        }

        if (!_chests.TryGetValue(row.id, out var chest))
        {
            chest = new List<List<ChestItemData>>();
            _chests[row.id] = chest;
        }

        if (row.poolId < 0 || row.poolId > chest.Count)
        {
            Error(string.Format(CultureInfo.InvariantCulture, "表格配置错误ChestTable，奖池 {0}: {1}", row.poolId, at));
            return;
        }

        if (row.poolId == chest.Count)
        {
            chest.Add(new List<ChestItemData>());
        }

        chest[row.poolId].Add(new ChestItemData((ItemType)row.itemId, row.minNum, row.maxNum, row.weight));
    }

    private void Error(string line)
    {
        _errors.Add(line);
        Log.Error(line);
    }
}
