using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>
/// The rows of one property upgrade table read into big numbers once, so that the many reads of a
/// frame (damage on every saw pulse, prices on every redraw) neither parse nor allocate.
/// A cell that is not a number is logged with its table and row; its cost reads as −1 (the level
/// cannot be bought) and its value and shown value as 0.
/// </summary>
internal sealed class UpgradeLevelRows
{
    public static readonly UpgradeLevelRows Empty = new(Array.Empty<BigFloat>(), Array.Empty<BigFloat>(), Array.Empty<BigFloat>());

    private readonly BigFloat[] _cost;
    private readonly BigFloat[] _value;
    private readonly BigFloat[] _showValue;

    private UpgradeLevelRows(BigFloat[] cost, BigFloat[] value, BigFloat[] showValue)
    {
        _cost = cost;
        _value = value;
        _showValue = showValue;
    }

    /// <summary>The number of rows: levels 0 … Count − 1.</summary>
    public int Count => _cost.Length;

    public BigFloat Cost(int level) => _cost[level];

    public BigFloat Value(int level) => _value[level];

    public BigFloat ShowValue(int level) => _showValue[level];

    public static UpgradeLevelRows From(UpgradeSettings? table, string tableName)
    {
        if (table?.Sheet1 == null || table.Sheet1.Count == 0)
        {
            return Empty;
        }

        var rows = table.Sheet1;
        var cost = new BigFloat[rows.Count];
        var value = new BigFloat[rows.Count];
        var showValue = new BigFloat[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i] ?? new UpgradeEntity();
            cost[i] = Read(row.cost, tableName, i, nameof(UpgradeEntity.cost), -1);
            value[i] = Read(row.value, tableName, i, nameof(UpgradeEntity.value), 0);
            showValue[i] = Read(row.showValue, tableName, i, nameof(UpgradeEntity.showValue), 0);
        }

        return new UpgradeLevelRows(cost, value, showValue);
    }

    private static BigFloat Read(string? text, string tableName, int level, string column, BigFloat fallback)
    {
        if (BigFloat.TryParse(text, out var number))
        {
            return number;
        }

        Log.Error(string.Format(
            CultureInfo.InvariantCulture,
            "[UpgradeManager] {0} level {1}: {2} \"{3}\" is not a number",
            tableName,
            level,
            column,
            text));
        return fallback;
    }
}
