using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player.Controller;

/// <summary>The truck body of one truck skin, as authored on the truck.</summary>
public sealed class TruckBodyData
{
    /// <summary>The body's template (a truck body component at its root).</summary>
    public Prefab? prefab;

    /// <summary>Local position under the car model.</summary>
    public Vector3 pos;
}
