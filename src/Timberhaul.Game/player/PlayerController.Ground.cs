using System.Numerics;
using Timberhaul.Runtime.Navigation;

namespace Timberhaul.Game.Player;

// Keeps the truck on the map's walkable surface: it slides along the shore and along the ship's buildings.
public sealed partial class PlayerController
{
    /// <summary>
    /// The ground the truck's body covers on the walkable surface: discs of its half width from the rear
    /// bumper to the cab's front (the saw in front may reach over an edge, as it reaches into trees).
    /// </summary>
    public NavFootprint groundFootprint = new(1.1f, -1.0f, 1.6f);

    // Where a drive by `delta` ends: on the map's surface when it has one, else wherever the stick says.
    private Vector3 MoveOnGround(Vector3 delta)
    {
        var from = Transform.Position;
        var grid = _levelManager?.mapManager?.navSurface?.Grid;
        return grid == null ? from + delta : grid.MoveAndSlide(from, delta, Transform.Forward, groundFootprint);
    }
}
