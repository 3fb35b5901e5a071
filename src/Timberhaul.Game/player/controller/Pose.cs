using System.Numerics;

namespace Timberhaul.Game.Player.Controller;

/// <summary>A world position with a rotation.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation);
