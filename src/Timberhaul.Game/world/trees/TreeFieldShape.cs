using System.Numerics;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// Size and placement of a tree field for its generation: the field spans <see cref="Width"/> along x and
/// <see cref="Length"/> along z from <see cref="Origin"/> (its local corner, already moved so the field is
/// centred on the authored offset), with optional jitter and a keep-out radius around reserved positions.
/// </summary>
public readonly record struct TreeFieldShape(
    float Width,
    float Length,
    Vector3 Origin,
    bool IsRandomPos,
    float MaxRandomRadius,
    float SpaceRadius);
