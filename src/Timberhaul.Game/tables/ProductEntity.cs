namespace Timberhaul.Game.Tables;

/// <summary>One row of the product table (content/tables/ProductTable.csv); the row order is the factory's product ladder.</summary>
public sealed class ProductEntity
{
    public int id;

    public string name = string.Empty;

    public string desc = string.Empty;

    /// <summary>Coin price of the product, a big-number text.</summary>
    public string cost = "0";

    /// <summary>Base income per item, a big-number text.</summary>
    public string value = "0";

    /// <summary>Income factor of economy variant 1.</summary>
    public float factor1 = 1f;

    /// <summary>Income factor of economy variant 2.</summary>
    public float factor2 = 1f;
}
