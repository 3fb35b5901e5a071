namespace Timberhaul.Game.World;

/// <summary>What the level camera is doing: the opening fly-in, following the truck, or at a building.</summary>
public enum CameraState
{
    Start = 0,
    Follow = 1,
    AtBuilding = 2,
}
