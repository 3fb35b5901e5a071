namespace Timberhaul.Game.World.Buildings;

/// <summary>What a building of the base ship is, as authored on it: its kind, its texts and the level it opens at.</summary>
public sealed class BuildingData
{
    public BuildingType type;

    /// <summary>Shown on the lock panel and in the unlock banner.</summary>
    public string name = string.Empty;

    /// <summary>What the building does, shown on the lock panel.</summary>
    public string desc = string.Empty;

    /// <summary>Level index from which the building is open; the lock panel shows it plus 1 (the island number).</summary>
    public int unlockLevel;

    /// <summary>Icon of the lock panel (atlas sprite name; empty for none).</summary>
    public string lockIcon = string.Empty;

    /// <summary>Background of the lock panel (atlas sprite name; empty for none).</summary>
    public string lockBg = string.Empty;
}
