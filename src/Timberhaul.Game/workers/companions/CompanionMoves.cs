using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>
/// The walking pattern the bomb worker and the captain share: follow the player beyond the far distance,
/// stand within the near one, and steer on the walkable surface.
/// </summary>
public static class CompanionMoves
{
    /// <summary>A destination that moved less than this keeps the path already found (the player drives on every frame).</summary>
    public const float RepathDistance = 0.35f;

    /// <summary>Whether a worker follows the player next: an idle one starts beyond <c>range.Y</c>, a following one stops within <c>range.X</c>.</summary>
    public static bool ShouldFollow(bool following, Vector3 worker, Vector3 player, Vector2 range)
    {
        float d = Vector3.Distance(worker, player);
        return following ? d >= range.X : d > range.Y;
    }

    /// <summary>Where a follower walks to: its place beside the player, <paramref name="offset"/> in the player's own frame.</summary>
    public static Vector3 FollowPoint(Transform player, Vector3 offset) => player.Position + Vector3.Transform(offset, player.Rotation);

    /// <summary>Ground distance between two points.</summary>
    public static float GroundDistance(Vector3 a, Vector3 b) => MyUtils.DistanceXZ(a, b);

    /// <summary>
    /// Sets the agent's way to <paramref name="target"/>: an agent that has left the surface is first put back
    /// on it where it stands; a target that moved only a little since the last search keeps the path.
    /// </summary>
    public static void Steer(PathAgent agent, Vector3 target, float repathDistance = RepathDistance)
    {
        if (!agent.IsOnSurface)
        {
            agent.Warp(agent.Transform.Position);
        }
        else if (agent.HasPath && MyUtils.DistanceSquareXZ(agent.Destination, target) < repathDistance * repathDistance)
        {
            return;
        }

        agent.SetDestination(target);
    }

    /// <summary>Entering a walking state: the agent walks on, the figure plays "Locomotion" at "Speed" 1.</summary>
    public static void StartWalking(PathAgent? agent, WorkerFigure? figure)
    {
        agent?.Resume();
        figure?.Play(WorkerFigure.LocomotionState);
        figure?.SetFloat(WorkerFigure.SpeedParameter, 1f);
    }

    /// <summary>Entering a standing state: the agent stops, the figure's "Speed" goes to 0.</summary>
    public static void StandStill(PathAgent? agent, WorkerFigure? figure)
    {
        agent?.Stop();
        figure?.SetFloat(WorkerFigure.SpeedParameter, 0f);
    }
}
