using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Player.Controller;

/// <summary>The saw machine of one machine stage, as authored on the truck.</summary>
public sealed class SawMachineData
{
    /// <summary>The machine's template (a saw machine component at its root).</summary>
    public Prefab? prefab;

    /// <summary>A marker whose world position and rotation place the machine.</summary>
    public Transform? pos;

    /// <summary>Colour given to the machine's saws.</summary>
    public Color sawColor = Color.White;
}
