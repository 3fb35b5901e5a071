namespace Timberhaul.Runtime.Navigation;

/// <summary>How a path search ended.</summary>
public enum PathStatus
{
    /// <summary>No path: no surface, or the start has no ground near it.</summary>
    Invalid = 0,

    /// <summary>The path reaches the destination (or the surface's closest point to it).</summary>
    Complete = 1,

    /// <summary>The destination cannot be reached from the start: the path ends at the closest reachable point.</summary>
    Partial = 2,
}
