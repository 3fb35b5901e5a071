namespace Timberhaul.Game.Player.Saw;

/// <summary>What a machine builds at its current four levels: counts, size and speeds.</summary>
public readonly record struct SawGrowth(int Cols, int Rows, float Scale, float Spin, float GroupSpin)
{
    /// <summary>init + level × delta for each of the five values, with levels 1 to 4 in order.</summary>
    public static SawGrowth From(SawLevelData init, SawLevelData delta, int level1, int level2, int level3, int level4)
    {
        ArgumentNullException.ThrowIfNull(init);
        ArgumentNullException.ThrowIfNull(delta);
        return new SawGrowth(
            init.sawColNum + (level1 * delta.sawColNum),
            init.sawRowNum + (level2 * delta.sawRowNum),
            init.sawScale + (level3 * delta.sawScale),
            init.sawRotSpeed + (level4 * delta.sawRotSpeed),
            init.baseRotSpeed + (level4 * delta.baseRotSpeed));
    }
}
