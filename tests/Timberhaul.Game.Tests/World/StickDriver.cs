using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// A player's hands for tests: the stick (the virtual axes the on-screen joystick writes) pushed towards the
/// next of a list of world points, turned by the camera's heading as the truck reads it, plus the keys and
/// the finger of <see cref="PlayerControllerKeys"/>. The stick is let go once the last point is reached.
/// </summary>
internal sealed class StickDriver : IInputSource
{
    private readonly Queue<Vector3> _route = new();

    /// <summary>Keys and pointer, applied every frame as well.</summary>
    public PlayerControllerKeys Keys { get; } = new();

    /// <summary>A gamepad button held down, or null.</summary>
    public GamepadButton? Pad { get; set; }

    /// <summary>How close counts as having reached a point on the way.</summary>
    public float Arrive { get; set; } = 0.3f;

    /// <summary>Nothing left to drive to.</summary>
    public bool Idle => _route.Count == 0;

    /// <summary>Drives through these points in turn (after those still queued).</summary>
    public void DriveVia(params Vector3[] points)
    {
        foreach (var p in points)
        {
            _route.Enqueue(p);
        }
    }

    /// <summary>Lets go of the stick and forgets the route.</summary>
    public void Stop() => _route.Clear();

    public void Poll(InputState state)
    {
        Keys.Poll(state);
        for (var b = GamepadButton.South; b < GamepadButton.Count; b++)
        {
            state.SetButton(b, Pad == b);
        }

        state.VirtualAxes = LevelManager.TryGetInstance(out var level) && level.player is { } truck ? Steer(truck) : Vector2.Zero;
    }

    private Vector2 Steer(PlayerController truck)
    {
        var at = truck.Transform.Position;
        while (_route.Count > 0)
        {
            var goal = _route.Peek();
            var offset = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
            if (offset.Length() > Arrive)
            {
                return ToStick(truck, Vector3.Normalize(offset) * Math.Clamp(offset.Length() / 2f, 0.4f, 1f));
            }

            _route.Dequeue();
        }

        return Vector2.Zero;
    }

    // The truck turns the stick by its move reference's heading; turn the world direction back.
    private static Vector2 ToStick(PlayerController truck, Vector3 world)
    {
        var stick = world;
        if (truck.moveReference is { } reference)
        {
            var forward = reference.Forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-8f)
            {
                float yaw = MathF.Atan2(forward.X, forward.Z);
                stick = Vector3.Transform(world, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw));
            }
        }

        return new Vector2(stick.X, stick.Z);
    }
}
