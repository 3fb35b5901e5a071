namespace Timberhaul.Game.World.Trees;

/// <summary>A tree kind: a label and its visual variants (the first one is the one spawned).</summary>
public sealed class TreeData
{
    public string name = "Tree";

    public List<TreeClassData> treeClassDataList = new();
}
