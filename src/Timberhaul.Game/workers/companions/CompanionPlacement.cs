using System.Numerics;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>Putting a companion somewhere, with or without its path agent (a companion built without one is moved directly).</summary>
internal static class CompanionPlacement
{
    /// <summary>Switches the agent on and warps it there (onto the walkable surface).</summary>
    public static void Warp(Transform transform, PathAgent? agent, Vector3 position)
    {
        if (agent != null)
        {
            agent.Enabled = true;
            agent.Warp(position);
        }
        else
        {
            transform.Position = position;
        }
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
