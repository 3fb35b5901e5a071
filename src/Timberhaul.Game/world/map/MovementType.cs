namespace Timberhaul.Game.World.Map;

/// <summary>How a scroll view treats its range: free, springing back from beyond it, or held inside it.</summary>
public enum MovementType
{
    Unrestricted = 0,
    Elastic = 1,
    Clamped = 2,
}
