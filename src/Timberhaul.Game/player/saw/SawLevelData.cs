namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// One step of a saw machine's growth. Each machine carries two: the values at level 0 and the amount
/// added per level of the matching machine upgrade.
/// </summary>
public sealed class SawLevelData
{
    /// <summary>Saws side by side (grown by machine upgrade 1).</summary>
    public int sawColNum;

    /// <summary>Saws per row or per disk (grown by machine upgrade 2).</summary>
    public int sawRowNum;

    /// <summary>Size of every saw (grown by machine upgrade 3).</summary>
    public float sawScale;

    /// <summary>Spin of each saw in degrees per second (grown by machine upgrade 4).</summary>
    public float sawRotSpeed;

    /// <summary>Spin or belt speed of the whole saw group (grown by machine upgrade 4).</summary>
    public float baseRotSpeed;
}
