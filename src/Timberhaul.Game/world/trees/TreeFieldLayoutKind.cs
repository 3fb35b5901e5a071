namespace Timberhaul.Game.World.Trees;

/// <summary>A tree kind in an area of a field layout: a look ("Pine", "Birch", "Oak", "Palm", "Golden") and its weight.</summary>
public sealed class TreeFieldLayoutKind
{
    public string look = nameof(TreeLook.Pine);

    public float weight = 1f;

    /// <summary>The island whose variant of the look grows here; −1 (the default) for the map's own island.</summary>
    public int level = -1;
}
