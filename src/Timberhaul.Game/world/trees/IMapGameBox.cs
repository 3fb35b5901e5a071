using System.Numerics;

namespace Timberhaul.Game.World.Trees;

/// <summary>A mini-game box of a map (gem or cash wheel game) as the map manager places it.</summary>
public interface IMapGameBox
{
    /// <summary>Where the box stands (world).</summary>
    Vector3 Position { get; }

    /// <summary>The box's entry in the map's saved game list.</summary>
    int Id { get; set; }

    /// <summary>Shows the box (its game is still to play) or hides it.</summary>
    void SetShown(bool shown);
}
