using System.Numerics;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player;

/// <summary>
/// The player's truck. Stand-in: the start position and the packed trunk count the level manager
/// saves; driving, the saw and the load come later.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>Start position of the truck.</summary>
    public Vector3 playerInitPos;

    /// <summary>Trunks packed on the load bed.</summary>
    public int packedTrunkAmount;

    /// <summary>Takes back the load saved with the game record.</summary>
    protected override void Start()
    {
        if (LevelManager.TryGetInstance(out var level))
        {
            packedTrunkAmount = level.PlayerPackedTrunkAmount;
        }
    }

    /// <summary>Puts the truck at its start position.</summary>
    public void ResetPos() => Transform.Position = playerInitPos;

    /// <summary>Puts the truck at a given position.</summary>
    public void SetPos(Vector3 position) => Transform.Position = position;
}
