namespace Timberhaul.Game.World.Trees;

/// <summary>
/// One area of a tree field: grid spacing, jitter and the kinds that grow there. Areas 0, 1 and 2 take
/// their density from the red, green and blue channel of the weight texture; area 3 from white pixels.
/// </summary>
public sealed class TreeAreaData
{
    /// <summary>Grid spacing of this area, in world units.</summary>
    public float treeGap = 4f;

    /// <summary>Width of the position jitter, as a fraction of the manager's maximum jitter radius.</summary>
    public float randomIntensity = 0.5f;

    public List<TreeSpawnData> treeSpawnDataList = new();
}
