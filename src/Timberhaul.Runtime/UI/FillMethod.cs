namespace Timberhaul.Runtime.UI;

/// <summary>How an image is cut by its fill amount (progress bars, gauges, cooldowns).</summary>
public enum FillMethod
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial360 = 3,
}
