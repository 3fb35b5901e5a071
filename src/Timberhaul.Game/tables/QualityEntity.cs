namespace Timberhaul.Game.Tables;

/// <summary>One card quality (content/tables/SkinQuality.csv): its name, colour and the level its cards start at on screen.</summary>
public sealed class QualityEntity
{
    public string name = string.Empty;
    public string color = "#FFFFFF";
    public int baseLevel;
}
