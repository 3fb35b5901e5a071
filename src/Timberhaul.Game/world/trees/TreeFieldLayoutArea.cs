namespace Timberhaul.Game.World.Trees;

/// <summary>One area of a field layout: grid spacing, jitter and the kinds that grow there.</summary>
public sealed class TreeFieldLayoutArea
{
    public float treeGap = 4f;

    public float randomIntensity = 0.5f;

    public List<TreeFieldLayoutKind> trees = new();
}
