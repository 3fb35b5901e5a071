/*
 * Holds the product rows that Load reads through DataTables by table name.
 */
using Timberhaul.Runtime.Data;

namespace Timberhaul.Game.Tables;

/// <summary>The factory's product ladder (content/tables/ProductTable.csv).</summary>
public sealed class ProductTable
{
    public const string TableName = "ProductTable";

    public List<ProductEntity> Sheet1 = new();

    /// <summary>
    /// Each call builds a new table with its own list.
    /// </summary>
    public static ProductTable Load() => new() { Sheet1 = DataTables.Load<ProductEntity>(TableName).ToList() };
}
