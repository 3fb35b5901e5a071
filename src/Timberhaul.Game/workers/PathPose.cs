using System.Numerics;

namespace Timberhaul.Game.Workers;

/// <summary>One entry of the transport worker's path record: where its tow point was, and which way it faced.</summary>
public readonly record struct PathPose(Vector3 Position, Quaternion Rotation);
