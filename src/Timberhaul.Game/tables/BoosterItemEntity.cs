namespace Timberhaul.Game.Tables;

/// <summary>
/// One booster item as its pickup carries it (content/tables/BoosterItems.csv): its item id, the bonus in
/// percent (the bomb's blast radius in world units), its seconds and the texts of its offer; "&lt;VALUE&gt;"
/// in the description becomes the seconds and "&lt;BR&gt;" a line break.
/// </summary>
public sealed class BoosterItemEntity
{
    public int id;
    public float addPercent = 20f;
    public float lastTime = 10f;
    public string title = string.Empty;
    public string desc = string.Empty;
    public string btnText = string.Empty;
    public string iconName = string.Empty;
}
