namespace Timberhaul.Game.Economy.Skins;

/// <summary>A card's presentation: its place in its list (the model it selects), its id, name and icon.</summary>
public sealed class SkinData
{
    public int seqId;
    public ItemType itemType;
    public string name = string.Empty;
    public string icon = string.Empty;
}
