namespace Timberhaul.Game.Tables;

/// <summary>One card's presentation (content/tables/SkinTable.csv): its item id, name and icon.</summary>
public sealed class SkinEntity
{
    public int itemType;
    public string name = string.Empty;
    public string icon = string.Empty;
}
