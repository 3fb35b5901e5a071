namespace Timberhaul.Game.World.Trees;

/// <summary>The model family of a tree template: shape and colours.</summary>
public enum TreeLook
{
    Pine = 0,
    Birch = 1,
    Oak = 2,
    Palm = 3,
    Golden = 4,
}
