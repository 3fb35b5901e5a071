namespace Timberhaul.Game.Tables;

/// <summary>One level buff (content/tables/BuffTable.csv): its kind, whether it is offered for an ad, its percentage and texts.</summary>
public sealed class BuffEntity
{
    public int id;

    /// <summary>A BuffType value.</summary>
    public int type;

    /// <summary>Non-zero for a buff offered for an ad.</summary>
    public int isAdBuff;

    public float addPercent;
    public string name = string.Empty;
    public string desc = string.Empty;
    public string iconName = string.Empty;
}
