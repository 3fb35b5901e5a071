namespace Timberhaul.Game.World.Trees;

/// <summary>A tree kind that grows in an area, with its relative frequency there.</summary>
public sealed class TreeSpawnData
{
    /// <summary>Index into the level manager's tree kind list.</summary>
    public int treeId;

    public float weight = 1f;
}
