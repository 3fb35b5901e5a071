using System.Numerics;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>One throw: where the bomb leaves the hand, where it lands, and how hard and wide it hits.</summary>
public struct BombData
{
    public Vector3 beginPos;
    public Vector3 endPos;

    /// <summary>Damage in percent of the player's attack damage.</summary>
    public float damagePercent;

    /// <summary>Damage radius around the point of impact.</summary>
    public float radius;
}
