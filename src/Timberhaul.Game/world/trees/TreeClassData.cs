using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Trees;

/// <summary>One visual variant of a tree kind: its class, its template and its weight.</summary>
public sealed class TreeClassData
{
    public TreeClass m_class;

    /// <summary>The tree object; its name is the key of the tree's balancing row.</summary>
    public Prefab? template;

    public int weight = 1;
}
