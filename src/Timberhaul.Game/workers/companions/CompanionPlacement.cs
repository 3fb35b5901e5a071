using System.Globalization;
using System.Numerics;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>Putting a companion somewhere, with or without its path agent (a companion built without one is moved directly).</summary>
internal static class CompanionPlacement
{
    /// <summary>How far (ground plane) the surface may move a placement before it counts as off the ground.</summary>
    public const float OffGroundTolerance = 0.3f;

    /// <summary>Switches the agent on and warps it there (onto the walkable surface).</summary>
    public static void Warp(Transform transform, PathAgent? agent, Vector3 position)
    {
        if (agent != null)
        {
            agent.Enabled = true;
            WarpOnGround(transform, agent, position);
        }
        else
        {
            transform.Position = position;
        }
    }

    /// <summary>
    /// Warps the agent onto the walkable surface at or nearest to <paramref name="position"/>; a worker put off
    /// the ground is said so in a warning, with where it was moved to (or that no ground was near).
    /// </summary>
    public static bool WarpOnGround(Transform transform, PathAgent agent, Vector3 position)
    {
        bool onGround = agent.Warp(position);
        var placed = transform.Position;
        float dx = placed.X - position.X;
        float dz = placed.Z - position.Z;
        string who = transform.GameObject.Name;
        if (!onGround)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}] ({1:0.##}, {2:0.##}) is off the walkable ground and none is near", who, position.X, position.Z));
        }
        else if ((dx * dx) + (dz * dz) > OffGroundTolerance * OffGroundTolerance)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}] ({1:0.##}, {2:0.##}) is off the walkable ground: moved to ({3:0.##}, {4:0.##})", who, position.X, position.Z, placed.X, placed.Z));
        }

        return onGround;
    }

    /// <summary>Switches the agent off and puts the object exactly there.</summary>
    public static void Force(Transform transform, PathAgent? agent, Vector3 position)
    {
        if (agent != null)
        {
            agent.Enabled = false;
        }

        transform.Position = position;
    }
}
