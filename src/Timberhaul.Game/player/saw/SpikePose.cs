using System.Numerics;

namespace Timberhaul.Game.Player.Saw;

/// <summary>A spike's place inside a spike group of a drum: local position and turn.</summary>
public readonly record struct SpikePose(Vector3 LocalPosition, Quaternion LocalRotation);
