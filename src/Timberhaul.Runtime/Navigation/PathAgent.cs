using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// Walks its object over the active walkable surface: give it a destination and it follows the A* path
/// there at <see cref="speed"/>, turning to face where it goes. It can be stopped and resumed (the path is
/// kept), warped to a point (snapped onto the surface), asked whether it stands on the surface and where
/// the surface's closest point is. A destination it cannot reach takes it to the closest point it can.
/// Heights are kept: the agent walks at the height it stands.
/// </summary>
public sealed class PathAgent : Component
{
    /// <summary>Walking speed, world units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning speed, degrees per second (0 or less: at once).</summary>
    public float angularSpeed = 540f;

    /// <summary>Radius of the ground the agent covers; it keeps this far from every edge.</summary>
    public float radius = 0.5f;

    /// <summary>How close to the destination counts as there.</summary>
    public float stoppingDistance = 0.1f;

    /// <summary>How far a destination or warp point off the surface may be and still be taken to its closest point.</summary>
    public float snapDistance = 10f;

    /// <summary>Turn the object to face the way it walks.</summary>
    public bool updateRotation = true;

    /// <summary>The surface to walk on; the active one when unset.</summary>
    public NavSurface? surface;

    // Room for a long winding path from the start, so agents made during play do not grow it while they walk.
    private readonly List<Vector3> _corners = new(64);
    private int _next;

    /// <summary>The destination last set.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>How the last path search ended.</summary>
    public PathStatus Status { get; private set; }

    /// <summary>A path is being followed (also while stopped).</summary>
    public bool HasPath => _next < _corners.Count;

    /// <summary>Stopped: it stands still but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The path's corners, the start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>This frame's velocity (zero when standing).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance still to walk along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            float length = Vector3.Distance(Flat(Transform.Position), Flat(_corners[_next]));
            for (int i = _next + 1; i < _corners.Count; i++)
            {
                length += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return length;
        }
    }

    /// <summary>The agent stands on the surface with room for its radius.</summary>
    public bool IsOnSurface => Surface?.Grid?.IsWalkable(Transform.Position, radius) ?? false;

    private NavSurface? Surface
    {
        get
        {
            if (surface == null || !IsAlive(surface))
            {
                surface = NavSurface.FindActive(Engine);
            }

            return surface;
        }
    }

    /// <summary>The point nearest to <paramref name="position"/> where the agent fits on the surface, within <paramref name="maxDistance"/>.</summary>
    public bool TryGetClosestPoint(Vector3 position, float maxDistance, out Vector3 closest)
    {
        closest = position;
        var grid = Surface?.Grid;
        return grid != null && grid.TryClosestPoint(position, radius, maxDistance, out closest);
    }

    /// <summary>
    /// Finds the way to <paramref name="destination"/> and starts along it (unless stopped). False when there
    /// is no surface or no ground near the agent; the agent then stands.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        Destination = destination;
        _corners.Clear();
        _next = 0;
        var finder = Surface?.PathFinder;
        if (finder == null)
        {
            Status = PathStatus.Invalid;
            return false;
        }

        Status = finder.FindPath(Transform.Position, destination, radius, _corners, snapDistance);
        _next = _corners.Count > 1 ? 1 : _corners.Count;
        return Status != PathStatus.Invalid;
    }

    /// <summary>Stands still, keeping the path.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Walks on along the kept path.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the agent at <paramref name="position"/>, or at the surface's closest point to it within
    /// <see cref="snapDistance"/>, and drops its path. False when there is no ground that near (it is placed as asked).
    /// </summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        bool onSurface = TryGetClosestPoint(position, snapDistance, out var at);
        Transform.Position = onSurface ? at : position;
        return onSurface;
    }

    protected override void Update()
    {
        Velocity = Vector3.Zero;
        if (IsStopped || !HasPath)
        {
            return;
        }

        float dt = Engine.Clock.DeltaTime;
        var position = Transform.Position;
        float step = MathF.Max(speed, 0f) * dt;
        var moved = position;
        while (step > 0f && _next < _corners.Count)
        {
            var offset = _corners[_next] - moved;
            offset.Y = 0f;
            float distance = offset.Length();
            if (_next == _corners.Count - 1)
            {
                // The last leg ends the stopping distance short of the destination.
                float remaining = distance - stoppingDistance;
                float take = MathF.Min(step, MathF.Max(remaining, 0f));
                if (take > 0f)
                {
                    moved += offset / distance * take;
                }

                if (remaining - take <= 1e-4f)
                {
                    _next = _corners.Count;
                }

                break;
            }

            if (distance <= step)
            {
                moved += offset;
                step -= distance;
                _next++;
                continue;
            }

            moved += offset / distance * step;
            step = 0f;
        }

        var grid = Surface?.Grid;
        var delta = moved - position;
        var end = grid != null ? grid.MoveAndSlide(position, delta, radius) : position + delta;
        Transform.Position = end;
        if (dt > 0f)
        {
            Velocity = (end - position) / dt;
        }

        Face(delta, dt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Face(Vector3 delta, float dt)
    {
        delta.Y = 0f;
        if (!updateRotation || delta.LengthSquared() < 1e-10f)
        {
            return;
        }

        var target = MathUtil.LookRotation(Vector3.Normalize(delta), Vector3.UnitY);
        if (angularSpeed <= 0f)
        {
            Transform.Rotation = target;
            return;
        }

        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, target, angularSpeed * dt);
    }
}
