using System.Numerics;
using Timberhaul.Game.Persistence;

namespace Timberhaul.Game.World.Trees;

/// <summary>A transport line of a map as the map manager drives it: placed, initialised with its saved state, and read back for saving.</summary>
public interface IMapTransportLine
{
    /// <summary>Where the line stands (world).</summary>
    Vector3 Position { get; }

    /// <summary>Starts the line as entry <paramref name="id"/> with its saved state.</summary>
    void Init(int id, TransportData data);

    /// <summary>The line's current state for saving.</summary>
    TransportData GetSavedData();
}
