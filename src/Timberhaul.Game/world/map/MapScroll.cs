using System.Numerics;
using Timberhaul.Runtime;

namespace Timberhaul.Game.World.Map;

/// <summary>
/// A one-axis scroll view over a position: dragging sets the position, letting go keeps the drag's speed and
/// slows it down (inertia), and a position beyond the range springs back (elastic) or is held at the edge
/// (clamped). Plain state, stepped by its owner once a frame.
/// </summary>
public sealed class MapScroll
{
    // Overshoots this small count as inside the range.
    private const float Slack = 0.001f;

    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the spring takes back into the range.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Share of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>The range the position belongs in (min, max).</summary>
    public Vector2 range = new(-30f, 100f);

    private float _previous;
    private bool _hasPrevious;

    /// <summary>The scrolled position.</summary>
    public float Position { get; set; }

    /// <summary>Scroll speed in units per second.</summary>
    public float Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>A press starts a drag: the glide stops.</summary>
    public void BeginDrag()
    {
        IsDragging = true;
        Velocity = 0f;
    }

    public void EndDrag() => IsDragging = false;

    /// <summary>The amount that brings the position shifted by <paramref name="delta"/> back inside the range; 0 inside it.</summary>
    public float OutOfRange(float delta)
    {
        if (movementType == MovementType.Unrestricted)
        {
            return 0f;
        }

        float p = Position + delta;
        if (p < range.X - Slack)
        {
            return range.X - p;
        }

        if (p > range.Y + Slack)
        {
            return range.Y - p;
        }

        return 0f;
    }

    /// <summary>One frame: the glide or the spring while not dragging, the drag's speed while dragging.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (!_hasPrevious)
        {
            _previous = Position;
            _hasPrevious = true;
        }

        float offset = OutOfRange(0f);
        if (!IsDragging && (offset != 0f || Velocity != 0f))
        {
            float start = Position;
            float position = start;
            if (movementType == MovementType.Elastic && offset != 0f)
            {
                var speed = new Vector3(Velocity, 0f, 0f);
                position = MathUtil.SmoothDamp(new Vector3(position, 0f, 0f), new Vector3(position + offset, 0f, 0f), ref speed, elasticity, dt).X;
                Velocity = MathF.Abs(speed.X) < 1f ? 0f : speed.X;
            }
            else if (inertia)
            {
                Velocity *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(Velocity) < 1f)
                {
                    Velocity = 0f;
                }

                position += Velocity * dt;
            }
            else
            {
                Velocity = 0f;
            }

            if (movementType == MovementType.Clamped)
            {
                Position = start;
                position += OutOfRange(position - start);
            }

            Position = position;
        }

        if (IsDragging && inertia)
        {
            float now = (Position - _previous) / dt;
            Velocity += Math.Clamp(dt * 10f, 0f, 1f) * (now - Velocity);
        }

        _previous = Position;
    }

    /// <summary>Forgets the last frame's position (after the owner moved the position itself).</summary>
    public void Reset(float position)
    {
        Position = position;
        _previous = position;
        _hasPrevious = true;
        Velocity = 0f;
    }
}
