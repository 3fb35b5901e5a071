namespace Timberhaul.Game.Tables;

/// <summary>One row of the chest table (content/tables/ChestTable.csv): one candidate of one pool of a chest.</summary>
public sealed class ChestEntity
{
    /// <summary>The chest id.</summary>
    public int id;

    /// <summary>The pool of the chest this row belongs to: 0, then each new pool one above the highest so far.</summary>
    public int poolId;

    /// <summary>The item's ItemType value.</summary>
    public int itemId;

    public float minNum;

    public float maxNum;

    /// <summary>The candidate's weight in its pool, 0 or more.</summary>
    public int weight;
}
