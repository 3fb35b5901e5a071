namespace Timberhaul.Game.World.Trees;

/// <summary>Variant class of a tree template.</summary>
public enum TreeClass
{
    Normal = 0,
    Golden = 1,
    Rare = 2,
}
